using System.Numerics;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// The order bubble over a station: one slot per item kind asked for, each counting deliveries up to
/// its total and clearing itself once complete. Drawn facing the screen.
/// </summary>
public sealed class BubbleView : WorldUiPiece
{
    private readonly List<BubbleItem> _bubbleItems = new();

    public IReadOnlyList<BubbleItem> Items
    {
        get
        {
            Collect();
            return _bubbleItems;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Collect();
    }

    public override void Reset(params object[] args)
    {
        if (args.Length > 0 && args[0] is Vector3 position) UpdatePosition(position);
    }

    public void SetRequireList(IReadOnlyList<RequireItem> items)
    {
        Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var slot = FirstFree();
            if (slot is null) return;
            slot.Set(items[i].Type, items[i].Count);
        }
    }

    /// <summary>One item of <paramref name="type"/> delivered.</summary>
    public void RemoveItem(GameParamType type)
    {
        Collect();
        for (var i = 0; i < _bubbleItems.Count; i++)
        {
            if (_bubbleItems[i].Type != type) continue;
            _bubbleItems[i].AddOne();
            return;
        }
    }

    public void Clear()
    {
        Collect();
        for (var i = 0; i < _bubbleItems.Count; i++) _bubbleItems[i].Clear();
    }

    private BubbleItem? FirstFree()
    {
        Collect();
        for (var i = 0; i < _bubbleItems.Count; i++)
            if (_bubbleItems[i].IsFree) return _bubbleItems[i];
        return null;
    }

    private void Collect()
    {
        if (_bubbleItems.Count == 0) GameObject.GetComponentsInChildren(true, _bubbleItems);
    }
}
