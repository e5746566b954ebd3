using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>
/// What every button of one game shares: the click sound and any-button notifications and the tutorial
/// gate that lets only one chosen button react. One per game world, so games running side by side in one
/// process (tests, the simulator) never gate or hear each other's buttons.
/// </summary>
public sealed class ButtonEvents
{
    /// <summary>A button was clicked and wants its sound played (the id; 1 is the ordinary click).</summary>
    public event Action<int>? ClickSoundEvent;

    /// <summary>Any button reacted to a click.</summary>
    public event Action? AnyButtonClickedEvent;

    /// <summary>The only button allowed to react, or none.</summary>
    public BaseButton? AllowedTutorialButton { get; internal set; }

    /// <summary>Clicks that reacted, by this game's buttons.</summary>
    public int Clicks { get; private set; }

    /// <summary>The world's button events, created on first use.</summary>
    public static ButtonEvents Of(World world)
    {
        var events = world.GetService<ButtonEvents>();
        if (events is not null) return events;
        events = new ButtonEvents();
        world.SetService(events);
        return events;
    }

    /// <summary>Lifts the tutorial gate (the tutorial ended without the click).</summary>
    public void ClearTutorialButton() => AllowedTutorialButton = null;

    internal void RaiseClicked(int sound)
    {
        Clicks++;
        AnyButtonClickedEvent?.Invoke();
        ClickSoundEvent?.Invoke(sound);
    }
}
