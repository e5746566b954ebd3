/*
 * Binds a line to one RequireProgressItem and redraws it whenever that item reports progress.
 * SetData lets go of the former item, subscribes to the new one and shows the line; Clear
 * unsubscribes. DecreaseCount counts its own calls and releases the item once they reach the
 * amount asked at binding.
 */
using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>One resource line of the SWAT window: its icon, "delivered/asked" and a bar.</summary>
public sealed class SwatProgressItem : BaseUIView
{
    [SerializeField] private UIImage? _icon = null;
    [SerializeField] private UILabel? _progressText = null;
    [SerializeField] private UIImage? _progressBar = null;
    [Inject] private GameResources _gameResources = null!;

    /// <summary>
    /// Made once in the constructor, so rebinding the line creates no new delegate.
    /// </summary>
    private readonly Action _redraw;
    private RequireProgressItem? _data;
    private int _count;
    private int _allCount;

    public SwatProgressItem() => _redraw = Redraw;

    public string Text => _progressText?.Text ?? "";
    public float Fill => _progressBar?.FillAmount ?? 0f;
    public RequireProgressItem? Data => _data;

    public void SetData(RequireProgressItem data)
    {
        // Without this the line would keep listening to its former item, and binding the same item
        // twice would redraw twice per update.
        Clear();
        _data = data;
        _count = 0;
        _allCount = data.Count;
        if (_icon is not null) _icon.Sprite = _gameResources.GetSprite(data.Type);
        data.ProgressUpdate += _redraw;
        GameObject.SetActive(true);
        Redraw();
    }

    public void Redraw()
    {
        if (_data is not { } data) return;
        if (_progressText is not null) WriteProgress(_progressText, data);
        // An item that asks for nothing gives an empty bar instead of a division by zero.
        if (_progressBar is not null) _progressBar.FillAmount = data.Count <= 0 ? 0f : data.ProgressCount / data.Count;
    }

    // "delivered/asked", written as characters into the label: a delivery makes no string and boxes nothing.
    private static void WriteProgress(UILabel label, RequireProgressItem data)
    {
        var w = new CharWriter(stackalloc char[64]).Put(data.ProgressCount).Put('/').Put(data.Count);
        // A negative length sends the text through string.Format, which is not bound by the
        // 64-character buffer.
        if (w.Length >= 0) label.SetText(w.Written);
        else label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.ProgressCount, data.Count);
    }

    public void DecreaseCount()
    {
        _count++;
        // Must come before Clear, since Redraw does nothing without data. With 3 asked, the third
        // call draws and then releases the item.
        Redraw();
        if (_count >= _allCount) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _allCount = 0;
        if (_data is not null) _data.ProgressUpdate -= _redraw;
        _data = null;
    }
}
