/*
 * Finds by reflection which members of a type are to be injected, and keeps the answer per type.
 * Of looks in the shared cache first and otherwise runs Build; threads that race may build twice,
 * but GetOrAdd hands them one stored instance. Callers share its lists and must not change them.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Container;

/// <summary>Cached [Inject] members of a type, base classes first.</summary>
internal sealed class InjectInfo
{
    private static readonly ConcurrentDictionary<Type, InjectInfo> _cache = new();

    public readonly List<(MemberInfo Member, bool Optional)> Members = new();
    public readonly List<MethodInfo> Methods = new();

    public static InjectInfo Of([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type) =>
        _cache.TryGetValue(type, out var info) ? info : _cache.GetOrAdd(type, Build(type));

    // A base class's private members are not covered by its derived class's annotation.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private static InjectInfo Build([DynamicallyAccessedMembers(ReflectedMembers.BOUND)] Type type)
    {
        var info = new InjectInfo();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        // DeclaredOnly makes each pass see one class's own members, so private members of base
        // classes are found and inherited ones are not listed again. With the chain reversed, C :
        // B : A is read as A, B, C.
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(FLAGS))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) info.Members.Add((f, a.Optional));
            foreach (var p in t.GetProperties(FLAGS))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a && p.CanWrite) info.Members.Add((p, a.Optional));
            foreach (var m in t.GetMethods(FLAGS))
                if (m.IsDefined(typeof(InjectAttribute))) info.Methods.Add(m);
        }
        return info;
    }
}
