using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>One slot of an order bubble: an item kind's icon and "delivered/asked".</summary>
public sealed class BubbleItem : UIBehaviour
{
    public const string COUNT_FORMAT = "{0}/{1}";

    [SerializeField] private UIImage? _image = null;
    [SerializeField] private UILabel? _text = null;
    [Inject] private GameResources _resources = null!;
    private GameParamType _type = GameParamType.None;
    private int _count;
    private int _allCount;

    public GameParamType Type => _type;
    public int Count => _count;
    public int AllCount => _allCount;
    public bool IsFree => _type == GameParamType.None;
    public string Text => _text?.Text ?? "";

    public void Set(GameParamType type, int allCount)
    {
        _type = type;
        _count = 0;
        _allCount = allCount;
        if (_image is not null) _image.Sprite = _resources.GetSprite(type);
        Redraw();
        GameObject.SetActive(true);
    }

    /// <summary>One more delivered; the slot clears itself once all are in.</summary>
    public void AddOne()
    {
        _count++;
        if (_count >= _allCount) Clear();
        else Redraw();
    }

    public void Clear()
    {
        _type = GameParamType.None;
        _count = 0;
        _allCount = 0;
        GameObject.SetActive(false);
    }

    private void Redraw()
    {
        if (_text is null) return;
        // COUNT_FORMAT written as characters the label copies: a count shown for the first time makes no string.
        var w = new CharWriter(stackalloc char[32]).Put(_count).Put('/').Put(_allCount);
        if (w.Length >= 0) _text.SetText(w.Written);
        else _text.Text = CachedTexts.Format(COUNT_FORMAT, _count, _allCount);
    }
}
