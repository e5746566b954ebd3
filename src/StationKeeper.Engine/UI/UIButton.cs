using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A pressable element. A click is a press and a release on the same button (through
/// <see cref="UIEventSystem"/>), while it is interactable (its own flag, its groups' and the object active).
/// The target graphic (the image on the same object unless set) is tinted by the colour of the current state.
/// </summary>
public sealed class UIButton : UIBehaviour
{
    public bool Interactable = true;
    public UIGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Sound the host plays on a click; empty for none.</summary>
    public string ClickSound = "";

    /// <summary>Raised on every click, after the pointer is released over the button.</summary>
    public event Action? OnClick;

    internal bool Hovered { get; set; }
    internal bool Pressed { get; set; }

    /// <summary>Clicks made on this button since it was created (bots and tests read it).</summary>
    public int ClickCount { get; private set; }

    /// <summary>The state shown, given whether its groups allow interaction.</summary>
    public UIButtonState GetState(bool groupsInteractable = true)
    {
        if (!Interactable || !groupsInteractable) return UIButtonState.Disabled;
        if (Pressed && Hovered) return UIButtonState.Pressed;
        if (Hovered) return UIButtonState.Highlighted;
        return UIButtonState.Normal;
    }

    public Color ColorOf(UIButtonState state) => state switch
    {
        UIButtonState.Highlighted => HighlightedColor,
        UIButtonState.Pressed => PressedColor,
        UIButtonState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>True when a press now would click: the flag, every group above, an active object.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        return UIEventSystem.GroupsAllowInteraction(Transform);
    }

    /// <summary>The graphic the colour states apply to.</summary>
    public UIGraphic? ResolveTargetGraphic() => TargetGraphic ?? (UIGraphic?)GameObject.GetComponent<UIImage>();

    public void RemoveAllClickListeners() => OnClick = null;

    /// <summary>
    /// Runs the click as if the pointer had made it (no hit test). Use <see cref="UIEventSystem.Click"/> to click as a player.
    /// A listener that throws is logged; the others still hear the click.
    /// </summary>
    public void Invoke()
    {
        ClickCount++;
        var handlers = OnClick;
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
            catch (Exception e) { Diagnostics.Log.Exception(e); }
        }
    }
}
