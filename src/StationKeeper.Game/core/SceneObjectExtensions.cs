using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Core;

/// <summary>Helpers on scene objects and components: activation, copies, re-parenting and destruction.</summary>
public static class SceneObjectExtensions
{
    private const string NULL_PREFAB = "Null prefab";
    private const string NULL_DESTROY = "Can't destroy null obj";

    public static GameObject Activate(this GameObject gameObject)
    {
        gameObject.SetActive(true);
        return gameObject;
    }

    public static GameObject Deactivate(this GameObject gameObject)
    {
        gameObject.SetActive(false);
        return gameObject;
    }

    public static bool IsActivate(this GameObject gameObject) => gameObject.ActiveSelf;

    public static T Activate<T>(this T component) where T : Component => component.SetActive(true);

    public static T Deactivate<T>(this T component) where T : Component => component.SetActive(false);

    public static T SetActive<T>(this T component, bool value) where T : Component
    {
        component.GameObject.SetActive(value);
        return component;
    }

    public static bool IsActivate(this Component component) => component.GameObject.ActiveSelf;

    /// <summary>
    /// Instantiates <paramref name="source"/> under <paramref name="parent"/> (its own parent when none),
    /// active as asked and renamed when a name is given. The copy joins the parent's world (or the source's);
    /// when neither has one the copy is a template too.
    /// </summary>
    public static GameObject? Copy(this GameObject? source, Transform? parent = null, string? name = null, bool activate = true)
    {
        if (source is null)
        {
            Log.Error(NULL_PREFAB);
            return null;
        }
        parent ??= source.Transform.Parent;
        var world = parent?.GameObject.World ?? source.World;
        GameObject copy;
        if (world is not null) copy = world.Instantiate(source, parent);
        else
        {
            copy = source.CloneTemplate();
            if (parent is not null) copy.Transform.SetParent(parent, false);
        }
        copy.SetActive(activate);
        if (!string.IsNullOrEmpty(name)) copy.Name = name;
        return copy;
    }

    /// <summary>As the object form; returns the copy's component that matches <paramref name="source"/>.</summary>
    public static T? Copy<T>(this T? source, Transform? parent = null, string? name = null, bool activate = true) where T : Component
    {
        if (source is null)
        {
            Log.Error(NULL_PREFAB);
            return null;
        }
        var index = IndexOf(source.GameObject.Components, source);
        var copy = source.GameObject.Copy(parent, name, activate);
        return copy is not null && index >= 0 && index < copy.Components.Count ? copy.Components[index] as T : null;
    }

    public static T SetParent<T>(this T component, Transform? parent, bool worldPositionStays) where T : Component
    {
        component.Transform.SetParent(parent, worldPositionStays);
        return component;
    }

    /// <summary>
    /// Destroys the object: at once when it belongs to no world, after <paramref name="delay"/> seconds when
    /// positive, otherwise at the end of the frame.
    /// </summary>
    public static void Destroy(GameObject? gameObject, float delay = 0f)
    {
        if (gameObject is null)
        {
            Log.Error(NULL_DESTROY);
            return;
        }
        if (gameObject.World is null) gameObject.DestroyImmediate();
        else gameObject.Destroy(delay > 0f ? delay : 0f);
    }

    /// <summary>Destroys only the component, with the same timing as <see cref="Destroy"/>.</summary>
    public static void DestroyComponent(this Component? component, float delay = 0f)
    {
        if (component is null || component.IsDestroyed)
        {
            Log.Error(NULL_DESTROY);
            return;
        }
        component.GameObject.DestroyComponent(component, delay > 0f ? delay : 0f);
    }

    /// <summary>Destroys the component's object, with the same timing as <see cref="Destroy"/>.</summary>
    public static void DestroyGO(this Component? component, float delay = 0f)
    {
        if (component is null || component.IsDestroyed)
        {
            Log.Error(NULL_DESTROY);
            return;
        }
        Destroy(component.GameObject, delay);
    }

    /// <summary>The direct children, in order.</summary>
    public static List<Transform> GetChilds(this GameObject gameObject)
    {
        var children = gameObject.Transform.Children;
        var result = new List<Transform>(children.Count);
        for (var i = 0; i < children.Count; i++) result.Add(children[i]);
        return result;
    }

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], component)) return i;
        return -1;
    }
}
