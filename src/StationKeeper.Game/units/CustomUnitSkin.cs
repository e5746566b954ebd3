using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Units;

/// <summary>Marks a child object of a unit as the body of one skin.</summary>
public sealed class CustomUnitSkin : Component
{
    [SerializeField] private UnitSkinType _type = default;

    public UnitSkinType Type => _type;
}
