/*
 * Works out by reflection which fields of a class hold designer data and remembers the result per
 * type. Both the template cloner and Find go through Of, which runs Collect only for a type not
 * yet cached.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StationKeeper.Engine.Scene;

/// <summary>The designer-data fields of a type: public instance fields and [SerializeField] private ones.</summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _cache = new();

    /// <summary>
    /// Two threads missing together may both collect, but GetOrAdd gives both the same stored
    /// array. Callers receive that cached array itself, so they must not write to it.
    /// </summary>
    public static FieldInfo[] Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type) =>
        _cache.TryGetValue(type, out var fields) ? fields : _cache.GetOrAdd(type, Collect(type));

    /// <summary>Finds a designer-data field by its exact name.</summary>
    public static FieldInfo? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    // A base class's private fields are not covered by its derived class's annotation.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private static FieldInfo[] Collect([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>();
        // Climbs from the most derived class, one level at a time, because GetFields omits
        // inherited private fields; stopping at Component leaves its own fields out.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                var designer = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (!designer) continue;
                if (f.Name.Contains('<')) continue; // compiler-made backing fields
                // The derived class is visited first, so its Speed hides a base Speed. A field
                // skipped above claims no name, leaving the base one listed.
                if (seen.Add(f.Name)) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
