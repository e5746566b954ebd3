/*
 * Walks a live object tree depth first and turns it into indented JSON text. Write starts the walk
 * at the root, and WriteObject emits one object, its components and then its children by calling
 * itself. Field values go through WriteValue, which picks a JSON form from the runtime type and
 * recurses into lists and nested serializable objects. The root is handed down all the way because
 * references are stored as paths relative to it; the "where" text is handed down so that an
 * exception can name the offending field.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using System.Text.Json;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Content;

/// <summary>
/// Writes an object hierarchy in the template format that <see cref="TemplateReader"/> reads: every
/// designer field of every component, enumerations by number, references inside the hierarchy as
/// "@path:Type", shared assets by the name the resolver gives them.
/// </summary>
public sealed class TemplateWriter
{
    private readonly ComponentTypeRegistry _registry;
    /// <summary>
    /// May be null; an asset value then gets no "$" name and is written only if its type is itself
    /// marked serializable.
    /// </summary>
    private readonly IAssetResolver? _assets;

    public TemplateWriter(ComponentTypeRegistry registry, IAssetResolver? assets = null)
    {
        _registry = registry;
        _assets = assets;
    }

    public string Write(GameObject root)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            WriteObject(w, root, root);
        // Has to stay after the using block: disposing the JSON writer flushes its pending bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteObject(Utf8JsonWriter w, GameObject go, GameObject root)
    {
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        // From here to the scale, a key is written only when the value differs from its default,
        // so a missing key has to be read as active, layer 0, no tag, zero position, identity
        // rotation or unit scale.
        if (!go.ActiveSelf) w.WriteBoolean("active", false);
        if (go.Layer != 0) w.WriteNumber("layer", go.Layer);
        if (go.Tag.Length > 0) w.WriteString("tag", go.Tag);
        var t = go.Transform;
        if (t.LocalPosition != Vector3.Zero) WriteVector(w, "position", t.LocalPosition);
        if (t.LocalRotation != Quaternion.Identity) WriteVector(w, "rotation", MathUtil.ToEuler(t.LocalRotation));
        if (t.LocalScale != Vector3.One) WriteVector(w, "scale", t.LocalScale);
        // The count includes destroyed components, so an object with only those gets an empty
        // array.
        if (go.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("type", _registry.NameOf(c.GetType()));
                if (!c.Enabled) w.WriteBoolean("enabled", false);
                // Unlike the object settings above, fields are written even when they are null or
                // zero.
                foreach (var f in SerializedFields.Of(c.GetType()))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(c), root, $"{PathOf(go, root)}.{c.GetType().Name}.{f.Name}");
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in t.Children) WriteObject(w, child.GameObject, root);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Scalars, vectors and engine objects return from the switch; the rest is tried as a list, an
    /// asset and a nested object, in that order, and is otherwise rejected. The suppression is
    /// needed because fields are looked up on a type known only from the value.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private void WriteValue(Utf8JsonWriter w, object? value, GameObject root, string where)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteNumberValue(System.Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case short or byte or sbyte or ushort: w.WriteNumberValue(System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Vector2 v2: WriteArray(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteArray(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteArray(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q:
                var e3 = MathUtil.ToEuler(q);
                WriteArray(w, e3.X, e3.Y, e3.Z);
                return;
            case Color c: w.WriteStringValue(c.ToHex()); return;
            case GameObject go: w.WriteStringValue(Reference(go, null, root, where)); return;
            case Transform tr: w.WriteStringValue(Reference(tr.GameObject, null, root, where)); return;
            case Component comp:
                // WriteObject leaves destroyed components out, so a path to one would lead
                // nowhere.
                if (comp.IsDestroyed) { w.WriteNullValue(); return; }
                w.WriteStringValue(Reference(comp.GameObject, comp, root, where));
                return;
        }
        var type = value.GetType();
        // Only arrays and exactly List<T> count as lists; a class derived from List<T> falls
        // through to the checks below.
        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            w.WriteStartArray();
            var i = 0;
            foreach (var item in list) WriteValue(w, item, root, $"{where}[{i++}]");
            w.WriteEndArray();
            return;
        }
        // Comes before the serializable check so that a named asset is stored by name instead of
        // being expanded field by field.
        if (_assets is not null && _assets.TryGetName(value, out var name))
        {
            w.WriteStringValue("$" + name);
            return;
        }
        // The attribute must sit on the runtime type itself; one on a base class does not count.
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            w.WriteStartObject();
            foreach (var f in SerializedFields.Of(type))
            {
                w.WritePropertyName(f.Name);
                WriteValue(w, f.GetValue(value), root, $"{where}.{f.Name}");
            }
            w.WriteEndObject();
            return;
        }
        throw new InvalidOperationException($"{where}: a {type.Name} cannot be written to a template file (no asset name for it).");
    }

    private string Reference(GameObject target, Component? component, GameObject root, string where)
    {
        // Without this check PathOf would climb to the top of a foreign tree and return a path
        // that looks valid.
        if (!target.Transform.IsChildOf(root.Transform))
            throw new InvalidOperationException($"{where}: '{target.Name}' lies outside the hierarchy being written.");
        var path = PathOf(target, root);
        return component is null ? "@" + path : $"@{path}:{_registry.NameOf(component.GetType())}";
    }

    /// <summary>The reference path of an object below <paramref name="root"/> ("" for the root itself).</summary>
    public static string PathOf(GameObject target, GameObject root)
    {
        // Collects names from the target upwards, hence the reversal at the end. For the second of
        // two "Wheel" children under "Body", the parts are "Wheel[1]", "Body" and the result is
        // "Body/Wheel[1]"; the root's own name is left out.
        var parts = new List<string>();
        for (var t = target.Transform; t is not null && !ReferenceEquals(t, root.Transform); t = t.Parent)
        {
            var parent = t.Parent;
            var part = t.Name;
            if (parent is not null)
            {
                int same = 0, index = 0;
                foreach (var sibling in parent.Children)
                {
                    if (sibling.Name != t.Name) continue;
                    if (ReferenceEquals(sibling, t)) index = same;
                    same++;
                }
                // The index counts same-named siblings only: among Wheel, Lamp, Wheel the last is
                // "Wheel[1]", while Lamp keeps its bare name.
                if (same > 1) part = $"{t.Name}[{index}]";
            }
            parts.Add(part);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static void WriteVector(Utf8JsonWriter w, string key, Vector3 v)
    {
        w.WritePropertyName(key);
        WriteArray(w, v.X, v.Y, v.Z);
    }

    private static void WriteArray(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
