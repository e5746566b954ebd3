namespace StationKeeper.Game.UI;

/// <summary>A tab of upgrade lines: redrawn when shown and after any purchase in it; its advertisement offers are reported once per opening.</summary>
public sealed class UpgradeWindowTabContent : BaseTabContent
{
    private readonly List<UpgradeItemUI> _items = new();
    private bool _analyticSending;
    private Action? _onBuy;

    public IReadOnlyList<UpgradeItemUI> Items => _items;

    public override void Init()
    {
        _items.Clear();
        GameObject.GetComponentsInChildren(true, _items);
        _onBuy ??= UpdateContent;
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].Init();
            _items[i].SuccessfulBuy -= _onBuy;
            _items[i].SuccessfulBuy += _onBuy;
        }
    }

    public override void UpdateContent()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Redraw();
    }

    /// <summary>Shows this tab (the window hides the others) with its lines up to date.</summary>
    public void Activate()
    {
        UpdateContent();
        GameObject.SetActive(true);
        RaiseSelected();
        SendAnalytic();
    }

    public void SendAnalytic()
    {
        if (_analyticSending) return;
        _analyticSending = true;
        for (var i = 0; i < _items.Count; i++) _items[i].SendAnalytic();
    }

    public override void Close() => ResetAnalyticFlag();

    public void ResetAnalyticFlag() => _analyticSending = false;

    public override void Dispose()
    {
        if (_onBuy is null) return;
        for (var i = 0; i < _items.Count; i++) _items[i].SuccessfulBuy -= _onBuy;
    }

    /// <summary>The active lines (a new list).</summary>
    public List<UpgradeItemUI> ActiveItems()
    {
        var list = new List<UpgradeItemUI>();
        for (var i = 0; i < _items.Count; i++)
            if (_items[i].GameObject.ActiveSelf) list.Add(_items[i]);
        return list;
    }
}
