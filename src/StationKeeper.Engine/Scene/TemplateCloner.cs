using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace StationKeeper.Engine.Scene;

/// <summary>
/// Deep copy of a scene-object hierarchy. Components are created fresh (their field initialisers run)
/// and receive copies of their designer-data fields; references that point inside the copied
/// hierarchy are redirected to the copies, references outside it (shared assets) are kept.
/// </summary>
internal static class TemplateCloner
{
    // The source-to-copy map of the last clone on this thread, kept (emptied) for the next: an object's parts are
    // many, and growing a new map for each copy was a good part of what instantiating cost.
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;

    public static GameObject Clone(GameObject template)
    {
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        try
        {
            var copy = CloneStructure(template, null, map);
            foreach (var (source, target) in map)
                if (source is Component sc) CopyFields(sc, (Component)target, map);
            return copy;
        }
        finally
        {
            map.Clear();
            _spareMap = map;
        }
    }

    private static GameObject CloneStructure(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(source.Name) { Layer = source.Layer, Tag = source.Tag };
        if (!source.ActiveSelf) go.SetActive(false);
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        if (parent is not null) go.Transform.SetParentWithoutWake(parent, false);
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Enabled = c.Enabled;
            go.AddComponentInstance(nc, callAwake: false);
            map[c] = nc;
        }
        foreach (var child in source.Transform.Children) CloneStructure(child.GameObject, go.Transform, map);
        return go;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(source.GetType()))
        {
            var value = f.GetValue(source);
            // Only a list is filled into the new object's own (read only then: reading a number field would box it).
            f.SetValue(target, CopyValue(value, map, value is IList and not Array ? f.GetValue(target) : null));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private static object? CopyValue(object? value, Dictionary<object, object> map, object? current = null)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case GameObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var na = Array.CreateInstanceFromArrayType(type, array.Length);
            for (var i = 0; i < array.Length; i++) na.SetValue(CopyValue(array.GetValue(i), map), i);
            return na;
        }
        if (value is IList list && ListFields.IsList(type))
        {
            var nl = ListFields.Empty(type, current, value, list.Count);
            foreach (var item in list) nl.Add(CopyValue(item, map));
            return nl;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // shared asset or plain reference
    }
}
