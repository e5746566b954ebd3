using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Container;

/// <summary>
/// A pool of scene objects made from one template under a group object: spawned objects are
/// activated, despawned ones are deactivated and put back under the group.
/// </summary>
public sealed class ComponentPool<T> : ObjectPool<T> where T : Component
{
    public ComponentPool(DiContainer container, GameObject template, Transform group, int initialSize)
        : base(() => container.InstantiatePrefabForComponent<T>(template, group), initialSize,
            static c => c.GameObject.SetActive(true),
            c =>
            {
                c.GameObject.SetActive(false);
                if (!ReferenceEquals(c.Transform.Parent, group)) c.Transform.SetParent(group, false);
            })
    {
        Group = group;
    }

    public Transform Group { get; }
}
