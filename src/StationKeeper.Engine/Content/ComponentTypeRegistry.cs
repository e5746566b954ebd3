using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Content;

/// <summary>
/// Component classes known to template files, by class name (or full name where two classes share a
/// name). Built from the assemblies that hold the components; abstract classes are kept so that a
/// reference can select a component by its base class.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    // Finding every component class of the assemblies given is this registry's job.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private void Add(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var t in types)
        {
            if (t is null || !typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            var full = t.FullName ?? t.Name;
            if (!_byFullName.TryAdd(full, t)) continue;
            if (!_byName.TryGetValue(t.Name, out var list)) _byName[t.Name] = list = new List<Type>(1);
            list.Add(t);
        }
    }

    /// <summary>Every component class known.</summary>
    public IEnumerable<Type> Types => _byFullName.Values;

    /// <summary>Finds a component class by name or full name; <paramref name="problem"/> says why not.</summary>
    public bool TryResolve(string name, out Type type, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out type!)) return true;
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            var names = new List<string>(list.Count);
            foreach (var t in list) names.Add(t.FullName ?? t.Name);
            problem = $"component type '{name}' is ambiguous; write one of {string.Join(", ", names)}.";
            return false;
        }
        problem = $"unknown component type '{name}'.";
        return false;
    }

    /// <summary>The name a file uses for the class: its name, or its full name where the name is shared.</summary>
    public string NameOf(Type type) =>
        _byName.TryGetValue(type.Name, out var list) && list.Count > 1 ? type.FullName ?? type.Name : type.Name;
}
