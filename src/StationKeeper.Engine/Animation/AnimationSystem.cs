using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Animation;

/// <summary>
/// The world module that advances every enabled <see cref="Animator"/> and <see cref="LegacyAnimation"/>
/// once per frame, after the game's tickables and the tweens. Components find (or install) it themselves.
/// </summary>
public sealed class AnimationSystem : IWorldModule
{
    public const int ORDER = 200;

    private readonly List<IAnimated?> _items = new();
    private int _holes;

    int IWorldModule.Order => ORDER;

    /// <summary>Animated components being advanced.</summary>
    public int Count => _items.Count - _holes;

    /// <summary>The world's animation module, installed on first use.</summary>
    public static AnimationSystem Of(World world) => world.GetOrAddModule(static () => new AnimationSystem(), out _);

    internal void Add(IAnimated item)
    {
        if (item.SlotIndex >= 0) return;
        item.SlotIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(IAnimated item)
    {
        var index = item.SlotIndex;
        if (index < 0 || index >= _items.Count || !ReferenceEquals(_items[index], item)) return;
        _items[index] = null;
        item.SlotIndex = -1;
        _holes++;
    }

    void IWorldModule.Step(World world)
    {
        var dt = world.Time.DeltaTime;
        var unscaled = world.Time.UnscaledDeltaTime;
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            try { item.Step(dt, unscaled); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.SlotIndex = write;
            _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
