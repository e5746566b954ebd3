using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Content;

/// <summary>
/// Reads template files: JSON describing one object hierarchy.
/// <code>
/// {
///   "name": "Room1", "active": true, "layer": 0, "tag": "",
///   "position": [0, 0, 4], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "components": [ { "type": "CellPoint", "enabled": true, "_startLevel": 1, "Door": "@Door:DoorView" } ],
///   "children": [ { "name": "Door" }, { "name": "Cell2", "prefab": "Prefabs/Cell", "position": [2, 0, 0] } ]
/// }
/// </code>
/// Component entries name their class ("type") and set designer fields by exact field name. Values:
/// numbers, booleans, strings, enumerations (number or name), vectors [x, y(, z)], rotations as Euler
/// degrees [x, y, z], colours "#RRGGBB(AA)", lists and arrays, [Serializable] classes as nested objects,
/// null. "@A/B" refers to an object of the same file by its path below the root ("@" is the root;
/// "Name[1]" picks the second child of that name); "@A/B:Type" picks a component of that object. A field
/// of GameObject type gets the object, Transform its transform, a component or interface type the first
/// matching component. "$name" asks the caller's <see cref="IAssetResolver"/> for a shared asset.
/// "prefab" starts the object as a copy of another template file; its other keys then override the copy's
/// root (components of a class the copy already has are edited, others added; children are appended), and
/// "edits": { "Child/Path": { ...keys... } } changes objects inside the copy the same way.
/// The result is a template (no world): bring it to life with World.Adopt or the container.
/// </summary>
public sealed class TemplateReader
{
    private const string KEY_TYPE = "type";
    private const string KEY_ENABLED = "enabled";

    private readonly ComponentTypeRegistry _registry;
    /// <summary>
    /// May be null: Read then still works for text without "prefab", while Load throws
    /// InvalidOperationException and a "prefab" key fails with a ContentException.
    /// </summary>
    private readonly ResourceStore? _store;
    private readonly IAssetResolver? _assets;
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths whose Load call is still running. If A names B as its prefab and B names A, the inner
    /// Load of A finds its path here and throws instead of recursing until the stack is full.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public TemplateReader(ComponentTypeRegistry registry, ResourceStore? store = null, IAssetResolver? assets = null)
    {
        _registry = registry;
        _store = store;
        _assets = assets;
    }

    public ComponentTypeRegistry Registry => _registry;

    /// <summary>
    /// Reads the template at a resource path. Each file is read once per reader: a second call returns
    /// the same template object, which callers must not change (instantiate copies of it instead).
    /// </summary>
    public GameObject Load(string resourcePath)
    {
        if (_loaded.TryGetValue(resourcePath, out var cached)) return cached;
        var store = _store ?? throw new InvalidOperationException("This template reader has no resource store.");
        if (!_loading.Add(resourcePath))
            throw new ContentException(resourcePath, "template includes itself through \"prefab\".");
        try
        {
            var fileName = store.GetFile(resourcePath);
            var text = store.ReadText(resourcePath);
            var root = Read(text, Path.GetRelativePath(store.Root, fileName).Replace('\\', '/'));
            // Stored only after Read has succeeded, so a template that failed is not cached and a
            // later call reads the file again. The finally block clears its path, so that this
            // second try is not taken for a cycle.
            _loaded[resourcePath] = root;
            return root;
        }
        finally
        {
            _loading.Remove(resourcePath);
        }
    }

    /// <summary>Reads a template from JSON text; <paramref name="fileName"/> names it in errors.</summary>
    public GameObject Read(string json, string fileName)
    {
        // The JsonElements kept in file.Fills read from this document's memory, so the fills must
        // be done before it is disposed at the end of the method.
        using var doc = ResourceStore.ParseDocument(json, fileName);
        var file = new FileState(fileName);
        var root = BuildObject(doc.RootElement, null, null, file);
        file.Root = root;
        foreach (var fill in file.Fills) FillComponent(fill, file);
        return root;
    }

    // ---- structure ------------------------------------------------------------------------------

    private GameObject BuildObject(JsonElement e, Transform? parent, string? parentPath, FileState file)
    {
        // Used in messages until the name is settled: "(root)" for the root, "Room1/?" for a child
        // of Room1. A null parentPath marks the root throughout this method.
        var here = parentPath is null ? "(root)" : parentPath + "/?";
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(file, here, $"an object must be a JSON object, not {Kind(e)}.");

        string? name = null;
        if (e.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind != JsonValueKind.String) throw Fail(file, here, "\"name\" must be a string.");
            name = nameEl.GetString()!;
            // These characters are the syntax of paths: '/' separates objects, ':' starts a
            // component selector and '[' an index. A name that held one could not be reached
            // through FindPath or ResolveReference.
            if (name.Length == 0 || name.Contains('/') || name.Contains(':') || name.Contains('['))
                throw Fail(file, here, $"object name '{name}' may not be empty or hold '/', ':' or '['.");
        }

        GameObject go;
        var fromPrefab = false;
        if (e.TryGetProperty("prefab", out var prefabEl))
        {
            if (prefabEl.ValueKind != JsonValueKind.String) throw Fail(file, here, "\"prefab\" must be a resource path string.");
            if (_store is null) throw Fail(file, here, "\"prefab\" needs a reader with a resource store.");
            GameObject source;
            try
            {
                source = Load(prefabEl.GetString()!);
            }
            catch (ContentException inner)
            {
                // Wraps the error so that it names both sides: the object that asked for the
                // prefab, then the prefab file and its own problem, since the inner message
                // already starts with that file. Nested prefabs add one such layer for each level.
                throw new ContentException(file.Name, $"object '{(parentPath is null ? name ?? "(root)" : parentPath + "/" + (name ?? "?"))}': prefab {inner.Message}", inner);
            }
            // Load returns the cached template that later loads share, so the keys below must
            // change a clone. Without a "name" key the clone's own name stays.
            go = TemplateCloner.Clone(source);
            if (name is not null) go.Name = name;
            fromPrefab = true;
        }
        else go = new GameObject(name ?? "GameObject");

        var path = parentPath is null ? go.Name : parentPath + "/" + go.Name;
        if (parent is not null) go.Transform.SetParentWithoutWake(parent, false);

        ApplyKeys(go, e, path, fromPrefab, isEdit: false, file);
        return go;
    }

    /// <summary>Sets an object's keys; an edit (a child of a prefab copy) may not rename it or add a prefab.</summary>
    private void ApplyKeys(GameObject go, JsonElement e, string path, bool editsExisting, bool isEdit, FileState file)
    {
        // Keys take effect in document order. In a prefab copy holding one Cell, "edits" may say
        // "Cell" when it comes before a "children" that adds another Cell; when it comes after,
        // the same path is ambiguous and must be "Cell[0]".
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // BuildObject has already used these two keys. In an edit the guards fail and both
                // fall to default, where they are refused as unknown.
                case "name" when !isEdit:
                case "prefab" when !isEdit:
                    break;
                case "active":
                    go.SetActive(ReadBool(p.Value, file, path, "active"));
                    break;
                case "layer":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var layer) || layer < 0 || layer > 31)
                        throw Fail(file, path, "\"layer\" must be a whole number from 0 to 31.");
                    go.Layer = layer;
                    break;
                case "tag":
                    if (p.Value.ValueKind != JsonValueKind.String) throw Fail(file, path, "\"tag\" must be a string.");
                    go.Tag = p.Value.GetString()!;
                    break;
                case "position":
                    go.Transform.LocalPosition = ReadVector3(p.Value, file, path, "position");
                    break;
                case "rotation":
                    go.Transform.LocalRotation = MathUtil.FromEuler(ReadVector3(p.Value, file, path, "rotation"));
                    break;
                case "scale":
                    // A single number scales all three axes alike: 2 gives (2, 2, 2). A number too
                    // large for a float, such as 1e39, is read as infinity, fails IsFinite and so
                    // ends in ReadVector3's error.
                    go.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var uniform) && float.IsFinite(uniform)
                        ? new Vector3(uniform)
                        : ReadVector3(p.Value, file, path, "scale");
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, path, "\"components\" must be an array.");
                    // For a prefab copy or an edit, holds the components that this array has
                    // already dealt with, so that each entry gets one of its own. Null for an
                    // object made from scratch: each entry then adds a component.
                    var claimed = editsExisting ? new HashSet<Component>(ReferenceEqualityComparer.Instance) : null;
                    foreach (var c in p.Value.EnumerateArray()) BuildComponent(c, go, path, claimed, file);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(file, path, "\"children\" must be an array.");
                    foreach (var child in p.Value.EnumerateArray()) BuildObject(child, go.Transform, path, file);
                    break;
                // Accepted only on the prefab copy's own keys. An edit cannot hold "edits" itself,
                // and needs none, since its path can reach deeper levels directly, as in
                // "Door/Handle".
                case "edits" when editsExisting && !isEdit:
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(file, path, "\"edits\" must be an object of child paths to edits.");
                    foreach (var edit in p.Value.EnumerateObject())
                    {
                        var target = FindPath(go, edit.Name, out var problem)
                            ?? throw Fail(file, path, $"edit '{edit.Name}': {problem}");
                        var targetPath = path + "/" + edit.Name;
                        if (edit.Value.ValueKind != JsonValueKind.Object) throw Fail(file, targetPath, "an edit must be a JSON object.");
                        ApplyKeys(target, edit.Value, targetPath, editsExisting: true, isEdit: true, file);
                    }
                    break;
                default:
                    throw Fail(file, path, isEdit
                        ? $"unknown key \"{p.Name}\" in an edit (an edit has active, layer, tag, position, rotation, scale, components, children)."
                        : $"unknown key \"{p.Name}\" (an object has name, prefab, active, layer, tag, position, rotation, scale, components, children{(editsExisting ? ", edits" : "")}).");
            }
        }
    }

    /// <summary>The object at a child path below <paramref name="from"/> ("" is itself; "Name[1]" the second child of that name).</summary>
    private static GameObject? FindPath(GameObject from, string path, out string? problem)
    {
        problem = null;
        var current = from;
        if (path.Length == 0) return current;
        foreach (var raw in path.Split('/'))
        {
            var part = raw;
            var index = -1;
            var bracket = raw.IndexOf('[');
            if (bracket >= 0)
            {
                // EndsWith is tested first, so the slice length cannot be negative. For "Cell[12]"
                // the bracket is at 4 and the length is 8, so the slice starts at 5 and has 8 - 4
                // - 2 = 2 characters. NumberStyles.None takes digits only, which refuses
                // "Cell[-1]", "Cell[ 1]" and "Cell[]".
                if (!raw.EndsWith(']') || !int.TryParse(raw.AsSpan(bracket + 1, raw.Length - bracket - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                {
                    problem = $"'{raw}' is not Name or Name[index].";
                    return null;
                }
                part = raw[..bracket];
            }
            GameObject? next = null;
            var count = 0;
            // Counts on after a match, since the total is needed to detect an ambiguous plain name
            // and to word the errors. The index counts only children of that name: among Cell,
            // Door, Cell, the path "Cell[1]" is the third child.
            foreach (var child in current.Transform.Children)
            {
                if (child.Name != part) continue;
                if (index < 0 ? count == 0 : count == index) next = child.GameObject;
                count++;
            }
            if (next is null)
            {
                problem = $"'{current.Name}' has {(count == 0 ? "no child" : $"{count} children")} named '{part}'.";
                return null;
            }
            if (index < 0 && count > 1)
            {
                // ResolveReference looks for "; write" in this text to tell an ambiguous path from
                // a missing one, so the two must be kept in step if the wording changes.
                problem = $"'{current.Name}' has {count} children named '{part}'; write {part}[0] to {part}[{count - 1}].";
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Picks or creates the component for one entry and queues its data. No designer field is set
    /// here, because the objects its references name may not exist yet.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    private void BuildComponent(JsonElement e, GameObject go, string path, HashSet<Component>? claimed, FileState file)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(file, path, $"a component must be a JSON object, not {Kind(e)}.");
        if (!e.TryGetProperty(KEY_TYPE, out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(file, path, "a component needs \"type\": the name of its class.");
        var typeName = typeEl.GetString()!;
        if (!_registry.TryResolve(typeName, out var type, out var problem)) throw Fail(file, path, problem!);
        // The registry knows abstract classes as well, for use as selectors in references, so they
        // must be stopped before creation.
        if (type.IsAbstract) throw Fail(file, path, $"component type '{typeName}' is abstract.");

        Component? component = null;
        if (claimed is not null)
        {
            // Editing a prefab copy: the first component of exactly this class not yet edited.
            foreach (var existing in go.Components)
            {
                // Add returns false for a component that an earlier entry took. A copy with two
                // CellPoints and three such entries edits the first, then the second, and then
                // adds a third. A derived class does not count as a match.
                if (existing.GetType() == type && claimed.Add(existing))
                {
                    component = existing;
                    break;
                }
            }
        }
        if (component is null)
        {
            try
            {
                // nonPublic also accepts a private parameterless constructor. If the constructor
                // itself throws, reflection wraps that in a TargetInvocationException, so the
                // message below prefers the inner exception.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw Fail(file, path, $"component type '{typeName}' cannot be created: {(ex.InnerException ?? ex).Message}");
            }
            go.AddComponentInstance(component, callAwake: false);
            // Claims the new component too; otherwise the next entry of the same class would find
            // it in go.Components and edit it instead of adding its own.
            claimed?.Add(component);
        }
        if (e.TryGetProperty(KEY_ENABLED, out var enabledEl)) component.Enabled = ReadBool(enabledEl, file, path, KEY_ENABLED);
        file.Fills.Add(new Fill(component, e, path));
    }

    // ---- fields ---------------------------------------------------------------------------------

    private void FillComponent(Fill fill, FileState file)
    {
        var type = fill.Component.GetType();
        // Fields the entry does not name keep what the constructor or the prefab copy gave them. A
        // misspelt name fails here, with the list of names that do exist.
        foreach (var p in fill.Data.EnumerateObject())
        {
            if (p.Name is KEY_TYPE or KEY_ENABLED) continue;
            var field = SerializedFields.Find(type, p.Name);
            var where = new Where(file, fill.Path, _registry.NameOf(type), p.Name);
            if (field is null) throw where.Fail($"{type.Name} has no designer field named '{p.Name}'{KnownFields(type)}.");
            field.SetValue(fill.Component, Convert(p.Value, field.FieldType, where, file, ListFields.IsList(field.FieldType) ? field.GetValue(fill.Component) : null));
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectedMembers.FOUND_AT_RUN_TIME)]
    // current: the field's value before (a new object's list fields hold their initialisers' lists, filled in place).
    private object? Convert(JsonElement v, Type t, Where where, FileState file, object? current = null)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, nullable, where, file);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw where.Fail($"null is not a value of {t.Name}.");
            return null;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) throw where.Fail($"expected a string, found {Kind(v)}.");
            return v.GetString();
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw where.Fail($"expected true or false, found {Kind(v)}.");
            return v.GetBoolean();
        }
        if (t.IsEnum) return ConvertEnum(v, t, where);
        if (t.IsPrimitive || t == typeof(decimal)) return ConvertNumber(v, t, where);
        // The var patterns only give the array a name and always match. ReadVector returns exactly
        // the number of floats asked for or throws, so the default values in these three lines are
        // not used.
        if (t == typeof(Vector3)) return ReadVector(v, 3, where) is var a3 ? new Vector3(a3[0], a3[1], a3[2]) : default;
        if (t == typeof(Vector2)) return ReadVector(v, 2, where) is var a2 ? new Vector2(a2[0], a2[1]) : default;
        if (t == typeof(Vector4)) return ReadVector(v, 4, where) is var a4 ? new Vector4(a4[0], a4[1], a4[2], a4[3]) : default;
        if (t == typeof(Quaternion))
        {
            var e = ReadVector(v, 3, where);
            return MathUtil.FromEuler(e[0], e[1], e[2]);
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind != JsonValueKind.String || !Color.TryParseHex(v.GetString()!, out var color))
                throw where.Fail($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Kind(v)}.");
            return color;
        }
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (t.GetArrayRank() != 1) throw where.Fail($"multi-dimensional arrays ({t.Name}) are not supported.");
            if (v.ValueKind != JsonValueKind.Array) throw where.Fail($"expected an array, found {Kind(v)}.");
            var array = Array.CreateInstanceFromArrayType(t, v.GetArrayLength());
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                array.SetValue(Convert(item, et, where.Index(i), file), i);
                i++;
            }
            return array;
        }
        if (ListFields.IsList(t))
        {
            var et = t.GetGenericArguments()[0];
            if (v.ValueKind != JsonValueKind.Array) throw where.Fail($"expected an array, found {Kind(v)}.");
            var list = ListFields.Empty(t, current, null, v.GetArrayLength());
            var i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(item, et, where.Index(i++), file));
            return list;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.StartsWith('@')) return ResolveReference(s, t, where, file);
            if (s.StartsWith('$')) return ResolveAsset(s, t, where);
        }
        if (IsSceneType(t)) throw where.Fail($"expected a reference \"@path\" to an object of this file, found {Kind(v)}.");
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (!t.IsDefined(typeof(SerializableAttribute), false) || t.IsAbstract || t.IsInterface)
                throw where.Fail($"{t.Name} is not a [Serializable] class that a file can describe; name a shared asset with \"$name\".");
            // Typed as object so that a [Serializable] struct is boxed once and each SetValue
            // below changes that same box.
            object instance;
            try
            {
                instance = Activator.CreateInstance(t, nonPublic: true)!;
            }
            catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                throw where.Fail($"{t.Name} cannot be created: {(ex.InnerException ?? ex).Message}");
            }
            foreach (var p in v.EnumerateObject())
            {
                var field = SerializedFields.Find(t, p.Name);
                if (field is null) throw where.Member(p.Name).Fail($"{t.Name} has no field named '{p.Name}'{KnownFields(t)}.");
                field.SetValue(instance, Convert(p.Value, field.FieldType, where.Member(p.Name), file, ListFields.IsList(field.FieldType) ? field.GetValue(instance) : null));
            }
            return instance;
        }
        throw where.Fail($"cannot set a {t.Name} from {Kind(v)}; write a nested object, a reference \"@path\" or an asset \"$name\".");
    }

    private static object ConvertEnum(JsonElement v, Type t, Where where)
    {
        // A [Flags] type skips the IsDefined test, because a combination such as 3, made of the
        // values 1 and 2, may have no name of its own.
        var flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt64(out var n)) throw where.Fail($"{v.GetRawText()} is not a whole number for {t.Name}.");
            object value;
            try
            {
                value = Enum.ToObject(t, n);
            }
            catch (ArgumentException)
            {
                throw where.Fail($"{n} is out of range for {t.Name}.");
            }
            if (!flags && !Enum.IsDefined(t, value)) throw where.Fail($"{n} is not a value of {t.Name}.");
            return value;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Checking the exact names first keeps out what Enum.Parse would also take, such as
            // digits in a string or a list like "A, B". Case counts too.
            if (Enum.GetNames(t).Contains(s)) return Enum.Parse(t, s);
            throw where.Fail($"'{s}' is not a value of {t.Name} ({string.Join(", ", Enum.GetNames(t))}).");
        }
        throw where.Fail($"expected a {t.Name} value (number or name), found {Kind(v)}.");
    }

    private static object ConvertNumber(JsonElement v, Type t, Where where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw where.Fail($"expected a number ({t.Name}), found {Kind(v)}.");
        // r stays null when the TryGet call refuses the number, and the one throw at the end
        // reports it: 300 for a Byte field, or 2.5 for an Int32. TryGetSingle and TryGetDouble
        // give infinity for numbers beyond their range, hence the extra IsFinite tests.
        object? r = null;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                if (v.TryGetSingle(out var f) && float.IsFinite(f)) r = f;
                break;
            case TypeCode.Double:
                if (v.TryGetDouble(out var d) && double.IsFinite(d)) r = d;
                break;
            case TypeCode.Decimal:
                if (v.TryGetDecimal(out var m)) r = m;
                break;
            case TypeCode.Int32:
                if (v.TryGetInt32(out var i)) r = i;
                break;
            case TypeCode.Int64:
                if (v.TryGetInt64(out var l)) r = l;
                break;
            case TypeCode.Int16:
                if (v.TryGetInt16(out var s)) r = s;
                break;
            case TypeCode.Byte:
                if (v.TryGetByte(out var b)) r = b;
                break;
            case TypeCode.SByte:
                if (v.TryGetSByte(out var sb)) r = sb;
                break;
            case TypeCode.UInt16:
                if (v.TryGetUInt16(out var us)) r = us;
                break;
            case TypeCode.UInt32:
                if (v.TryGetUInt32(out var ui)) r = ui;
                break;
            case TypeCode.UInt64:
                if (v.TryGetUInt64(out var ul)) r = ul;
                break;
            default:
                throw where.Fail($"fields of type {t.Name} are not supported.");
        }
        return r ?? throw where.Fail($"{v.GetRawText()} is not a valid {t.Name}.");
    }

    private static bool IsSceneType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private object? ResolveAsset(string text, Type t, Where where)
    {
        var name = text[1..];
        if (_assets is null) throw where.Fail($"asset '{text}' cannot be resolved: no shared assets are given to this reader.");
        if (!_assets.TryResolve(name, t, out var asset) || asset is null)
            throw where.Fail($"unknown asset '{text}' for a field of type {t.Name}.");
        // The resolver returns a plain object, so its type is checked here, where the error can
        // still name file, object and field; a later SetValue would only throw a reflection error.
        if (!t.IsInstanceOfType(asset)) throw where.Fail($"asset '{text}' is a {asset.GetType().Name}, not a {t.Name}.");
        return asset;
    }

    private object ResolveReference(string text, Type t, Where where, FileState file)
    {
        var body = text[1..];
        string? selector = null;
        var colon = body.IndexOf(':');
        if (colon >= 0)
        {
            selector = body[(colon + 1)..];
            body = body[..colon];
        }

        // The path starts at the root of the file being read, not at the object that holds the
        // component. An entry that edits a component inside a prefab copy therefore also writes
        // its paths from the outer file's root.
        var current = FindPath(file.Root!, body, out var pathProblem);
        if (current is null)
        {
            var kind = pathProblem!.Contains("; write", StringComparison.Ordinal) ? "is ambiguous" : "does not name an object of this file";
            throw where.Fail($"reference '{text}' {kind}: {pathProblem}");
        }

        // With a selector the component is picked by the selector's class, and the field's type is
        // checked only afterwards. Without one the field's type decides what to take from the
        // object; a field of type object gets the GameObject itself.
        object target;
        if (selector is not null)
        {
            if (!_registry.TryResolve(selector, out var selType, out var problem)) throw where.Fail($"reference '{text}': {problem}");
            target = current.GetComponent(selType) ?? throw where.Fail($"reference '{text}': object '{current.Name}' has no {selector} component.");
        }
        else if (t == typeof(GameObject) || t == typeof(object)) target = current;
        else if (t == typeof(Transform)) target = current.Transform;
        else if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            target = current.GetComponent(t) ?? throw where.Fail($"reference '{text}': object '{current.Name}' has no component of type {t.Name}.");
        else throw where.Fail($"a reference '{text}' cannot fill a field of type {t.Name}.");

        if (!t.IsInstanceOfType(target))
        {
            if (t == typeof(GameObject) && target is Component c1) return c1.GameObject;
            if (t == typeof(Transform) && target is Component c2) return c2.Transform;
            throw where.Fail($"reference '{text}' is a {target.GetType().Name}, not a {t.Name}.");
        }
        return target;
    }

    // ---- small readers --------------------------------------------------------------------------

    private static bool ReadBool(JsonElement v, FileState file, string path, string key)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(file, path, $"\"{key}\" must be true or false.");
        return v.GetBoolean();
    }

    private static Vector3 ReadVector3(JsonElement v, FileState file, string path, string key)
    {
        // The length is checked before the loop, so i stays within c. The first element that is
        // not a finite number breaks off: [1, "a", 3] leaves i at 1, the test for 3 fails and the
        // throw follows.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> c = stackalloc float[3];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) break;
                i++;
            }
            if (i == 3) return new Vector3(c[0], c[1], c[2]);
        }
        throw Fail(file, path, $"\"{key}\" must be [x, y, z] numbers.");
    }

    private static float[] ReadVector(JsonElement v, int n, Where where)
    {
        // Works as ReadVector3 does but for n numbers, and takes a Where, so that its error can
        // name the component and field as well.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == n)
        {
            var c = new float[n];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out c[i]) || !float.IsFinite(c[i])) break;
                i++;
            }
            if (i == n) return c;
        }
        throw where.Fail($"expected {n} numbers [{(n == 2 ? "x, y" : n == 3 ? "x, y, z" : "x, y, z, w")}], found {Kind(v)}.");
    }

    private static string KnownFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type t)
    {
        var fields = SerializedFields.Of(t);
        if (fields.Length == 0) return " (it has none)";
        var names = new string[fields.Length];
        for (var i = 0; i < fields.Length; i++) names[i] = fields[i].Name;
        return $" (it has {string.Join(", ", names)})";
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short: a string of 41 characters becomes its first 40 and an ellipsis, while
    /// one of 40 stays whole.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Fail(...)" and the
    /// compiler knows that the path ends there, also inside a ?? expression.
    /// </summary>
    private static ContentException Fail(FileState file, string path, string problem) =>
        new(file.Name, $"object '{path}': {problem}");

    /// <summary>
    /// State of one Read call. A prefab is read by a nested Load with a FileState of its own, so
    /// its references resolve against its own root and its fills are done before it is cloned.
    /// </summary>
    private sealed class FileState(string name)
    {
        public string Name { get; } = name;
        public GameObject? Root { get; set; }
        public List<Fill> Fills { get; } = new();
    }

    private readonly record struct Fill(Component Component, JsonElement Data, string Path);

    /// <summary>Where a value sits, for messages: object path, component, field and element.</summary>
    private readonly record struct Where(FileState File, string Path, string Component, string Field)
    {
        /// <summary>
        /// Index and Member return a copy with a longer field path and leave the caller's Where as
        /// it was, so a loop can extend it anew for each element. Nested steps add up to names such
        /// as "Doors[1].Width".
        /// </summary>
        public Where Index(int i) => this with { Field = $"{Field}[{i}]" };
        public Where Member(string name) => this with { Field = $"{Field}.{name}" };
        public ContentException Fail(string problem) =>
            new(File.Name, $"object '{Path}', component {Component}, field '{Field}': {problem}");
    }
}
