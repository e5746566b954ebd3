using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Game.UI;

/// <summary>
/// The game's button: runs its <see cref="Callback"/> when its on-screen button is clicked, tells the
/// game a button reacted and which sound to play, and obeys the tutorial gate (while the tutorial has
/// chosen a button, every other button ignores clicks; the chosen one's first click lifts the gate).
/// Colours for the interactable and greyed-out looks are designer data.
/// </summary>
public class BaseButton : Component
{
    public const int DEFAULT_CLICK_SOUND = 1;

    [SerializeField] private UIButton? _button = null;
    [SerializeField] private int _clickSound = -1;
    [SerializeField] private UIImage? _image = null;
    [SerializeField] private UIImage? _back = null;
    [SerializeField] private UIImage? _front1 = null;
    [SerializeField] private UIImage? _front2 = null;
    [SerializeField] private Color _interactableColorBack = Color.White;
    [SerializeField] private Color _interactableColorFront1 = Color.White;
    [SerializeField] private Color _interactableColorFront2 = Color.White;
    [SerializeField] private Color _unInteractableColorBack = Color.Gray;
    [SerializeField] private Color _unInteractableColorFront1 = Color.Gray;
    [SerializeField] private Color _unInteractableColorFront2 = Color.Gray;
    [SerializeField] private UILabel[] _texts = [];

    private Action? _onPlatformClick;

    /// <summary>What a click does.</summary>
    public Action? Callback;

    /// <summary>The on-screen button (the one on this object unless set).</summary>
    public UIButton? Button => _button ??= GetComponent<UIButton>();

    /// <summary>The platform flag: clicks reach the button.</summary>
    public bool Interactable => Button?.Interactable ?? false;

    /// <summary>The sound id a click asks for (1, the ordinary click, when none is set).</summary>
    public int ClickSound => _clickSound < 0 ? DEFAULT_CLICK_SOUND : _clickSound;

    /// <summary>The labels of the button, in designer order.</summary>
    public IReadOnlyList<UILabel> Texts => _texts;

    /// <summary>The first label's text (the one <see cref="SetText(string)"/> writes); empty when the button has no label.</summary>
    public string FirstText => _texts.Length > 0 ? _texts[0].Text : "";

    private ButtonEvents? Events => World is { } world ? ButtonEvents.Of(world) : null;

    protected override void OnEnable()
    {
        var button = Button;
        if (button is null) return;
        _onPlatformClick ??= OnClick;
        button.RemoveAllClickListeners();
        button.OnClick += _onPlatformClick;
    }

    /// <summary>A click on the on-screen button (the close button of a backdrop passes its clicks here too).</summary>
    public void OnClick()
    {
        var button = Button;
        if (button is null || !button.Interactable) return;
        var events = Events;
        if (events?.AllowedTutorialButton is { } allowed)
        {
            // Only the finger's button reacts while it can be reached: a window that comes up over it (an
            // advertisement, a lost connection) keeps its own buttons, or nothing could close it.
            if (!ReferenceEquals(allowed, this) && allowed.IsReachable()) return;
            if (ReferenceEquals(allowed, this)) events.AllowedTutorialButton = null;
        }
        if (_clickSound < 0) _clickSound = DEFAULT_CLICK_SOUND;
        Callback?.Invoke();
        events?.RaiseClicked(_clickSound);
    }

    /// <summary>A press at this button's centre would land on it now.</summary>
    public bool IsReachable() => Button is { } button && World is { } world && Engine.UI.UIEventSystem.Of(world).IsReachable(button);

    /// <summary>Runs a click without the pointer (the tutorial's own steps); players and the bot click through the pointer.</summary>
    public void SimulateClick() => OnClick();

    /// <summary>This button becomes the only one that reacts, until it is clicked.</summary>
    public void MakeTutorialButton()
    {
        if (Events is { } events) events.AllowedTutorialButton = this;
    }

    public BaseButton SetCallback(Action? action)
    {
        Callback = action;
        return this;
    }

    public BaseButton RemoveCallback()
    {
        Callback = null;
        return this;
    }

    public BaseButton SetSprite(Sprite? sprite)
    {
        if (_image is not null) _image.Sprite = sprite;
        return this;
    }

    /// <summary>Shows or hides the whole button.</summary>
    public void SetState(bool active) => GameObject.SetActive(active);

    /// <summary>The platform flag only (the look stays).</summary>
    public void SetInteractableButton(bool interactable)
    {
        if (Button is { } button) button.Interactable = interactable;
    }

    /// <summary>The platform flag and the matching colours; a second label shows only while interactable.</summary>
    public void SetInteractable(bool interactable)
    {
        SetInteractableButton(interactable);
        if (interactable) ApplyColors(_interactableColorBack, _interactableColorFront1, _interactableColorFront2);
        else ApplyColors(_unInteractableColorBack, _unInteractableColorFront1, _unInteractableColorFront2);
        if (_texts.Length >= 2 && _texts[1] is { } second) second.GameObject.SetActive(interactable);
    }

    /// <summary>The greyed-out colours without touching the flag.</summary>
    public void SetInteractableColor() => ApplyColors(_unInteractableColorBack, _unInteractableColorFront1, _unInteractableColorFront2);

    /// <summary>Sets the image colour, and each other part's colour only where the given colour is not all zero.</summary>
    public void SetColors(Color image, Color back, Color front1, Color front2)
    {
        if (_image is not null) _image.Color = image;
        if (!IsZero(back) && _back is not null) _back.Color = back;
        if (!IsZero(front1) && _front1 is not null) _front1.Color = front1;
        if (!IsZero(front2) && _front2 is not null) _front2.Color = front2;
    }

    public void SetText(string text)
    {
        if (_texts.Length > 0 && _texts[0] is { } label) label.Text = text;
    }

    /// <summary>The first text, from characters the label copies.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_texts.Length > 0 && _texts[0] is { } label) label.SetText(text);
    }

    public void SetText(int element, string text)
    {
        if ((uint)element < (uint)_texts.Length && _texts[element] is { } label) label.Text = text;
    }

    public void SetTextColor(int element, Color color)
    {
        if ((uint)element < (uint)_texts.Length && _texts[element] is { } label) label.Color = color;
    }

    private void ApplyColors(Color back, Color front1, Color front2)
    {
        if (_back is not null) _back.Color = back;
        if (_front1 is not null) _front1.Color = front1;
        if (_front2 is not null) _front2.Color = front2;
    }

    private static bool IsZero(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;
}
