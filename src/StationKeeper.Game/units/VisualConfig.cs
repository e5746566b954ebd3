using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;

namespace StationKeeper.Game.Units;

/// <summary>
/// One look of a <see cref="VisualView"/>: the child object drawn for an item kind or a unit skin, with
/// its stacking height and scale, and optionally the item settings that go with that look.
/// </summary>
[Serializable]
public sealed class VisualConfig
{
    public GameParamType ParamType;
    public UnitSkinType Skin;

    /// <summary>The configuration's own scene object: shown while this look is current.</summary>
    public GameObject? Object;

    /// <summary>Height of an item of this look when stacked.</summary>
    public float YScale = 0.2f;

    public Vector3 Scale = Vector3.One;

    /// <summary>Use <see cref="ItemConfig"/> instead of the item's own settings.</summary>
    public bool OverrideItemConfig;

    public ItemConfig ItemConfig = new();
}
