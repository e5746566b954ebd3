using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>An item request: how many of one kind are wanted (order bubbles, missions). A value: listing a request makes nothing on the heap.</summary>
public readonly struct RequireItem
{
    public RequireItem(GameParamType type, int count)
    {
        Type = type;
        Count = count;
    }

    public GameParamType Type { get; }
    public int Count { get; }
}
