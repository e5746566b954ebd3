using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>The tutorial's tip: one line of text at the top of the screen while a step runs.</summary>
public sealed class TutorialWindow : BaseWindow
{
    [SerializeField] private UILabel? _tipText = null;

    public string Text => _tipText?.Text ?? "";

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="text"/>; when the tip is up already only the text changes.</summary>
    public void Open(string text)
    {
        if (_tipText is not null) _tipText.Text = text;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public override void Close() => GameObject.SetActive(false);
}
