using System.Numerics;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.UI;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Tests.UI;

/// <summary>Playing with the windows as a player does: clicks through the pointer's hit test, keys through the input state.</summary>
public static class WindowTestKit
{
    /// <summary>Clicks the button at its centre through the UI's hit test (as the mouse does); fails when something covers it.</summary>
    public static void Click(this GameHarness game, BaseButton button)
    {
        Assert.NotNull(button.Button);
        Assert.True(UIEventSystem.Of(game.World).Click(button.Button!), $"'{button.GameObject.Name}' could not be clicked: hidden, covered or not interactable");
    }

    /// <summary>True when a click at the button's centre would land on it.</summary>
    public static bool CanClick(this GameHarness game, BaseButton button)
    {
        var ui = UIEventSystem.Of(game.World);
        var list = new List<UIButton>();
        ui.CollectPressableButtons(list);
        return button.Button is { } b && list.Contains(b);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public static void PressKey(this GameHarness game, Key key)
    {
        var input = game.World.GetService<InputState>()!;
        input.BeginFrame();
        input.SetKey(key, true);
        game.Step();
        input.BeginFrame();
        input.SetKey(key, false);
        game.Step();
    }

    /// <summary>Steps until every window animation has ended (windows animate on unscaled time).</summary>
    public static void SettleWindows(this GameHarness game) => game.StepSeconds(0.6f);

    /// <summary>A started game past its loading screen, on the HUD.</summary>
    public static WindowsSystem StartOnHud(this GameHarness game)
    {
        game.StepUntilPlaying();
        var windows = game.Resolve<WindowsSystem>();
        for (var i = 0; i < 300 && windows.GetWindow<LoadingWindow>()!.State != WindowState.Closed; i++) game.Step();
        Assert.Equal(WindowState.Closed, windows.GetWindow<LoadingWindow>()!.State);
        Assert.Equal(WindowState.Opened, windows.GetWindow<GameWindow>()!.State);
        return windows;
    }

    public static Vector2 Screen(this GameHarness game) => UIEventSystem.Of(game.World).ScreenSize;
}
