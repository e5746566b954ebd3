/*
 * Exercises the world-space and screen interface pieces, effects, haptics and the full marker
 * through the factories that create them. The constructor builds one seeded game and steps it
 * until it is playing; tests then spawn a piece, step time and read its public state. xUnit
 * creates a new instance per test, so counters and lists start fresh and Dispose runs after each.
 * Most timings are asserted by stepping to just before and just after a limit, so changing a
 * duration in the game can break them.
 */
using System.Numerics;
using StationKeeper.Engine.Effects;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UI;

/// <summary>The interface pieces and effects of the real game scene, through their factories.</summary>
public sealed class WorldUiTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the game's random choices the same from run to run.
    /// </summary>
    private readonly GameHarness _game = new(skipTutorial: true, seed: 3);
    private readonly UIFactory _ui;

    public WorldUiTests()
    {
        _game.StepUntilPlaying();
        _ui = _game.Resolve<UIFactory>();
    }

    public void Dispose()
    {
        // The call goes to the type rather than to this game, so whatever it holds is cleared here
        // and can't reach into the next test.
        InvokeSystem.Clear();
        _game.Dispose();
    }

    /// <summary>
    /// This is the factory's current list, which empties as icons land. Tests that need icons
    /// afterwards copy it or keep a reference first.
    /// </summary>
    private IReadOnlyList<ResourceBubbleUI> Icons => _ui.ResourceBubbles;

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    [InlineData(7f, 7)]
    [InlineData(25f, 10)]
    public void Money_icons_are_one_per_unit_of_money_at_least_one_and_at_most_the_setups_max(float amount, int icons)
    {
        // One icon per unit, held between 1 and 10: 0.5 still gives one, 7 gives seven, and 25 is
        // cut to ten. The returned count must match the icons really in flight.
        Assert.Equal(icons, _ui.SpawnResourceBubble(GameParamType.Soft, amount, new Vector2(600, 400)));
        Assert.Equal(icons, Icons.Count);
        _game.AssertNoErrors();
    }

    [Fact]
    public void Icons_start_one_after_another_fly_to_the_money_counter_and_go_back_to_their_pool()
    {
        Assert.True(_ui.TryGetTargetPosition(GamePlayElement.Soft, out var counter));
        _ui.SpawnResourceBubble(GameParamType.Soft, 25f, new Vector2(600, 400));
        // The copy keeps the ten icons reachable after they leave the list, so their deactivation
        // can be checked at the end.
        var icons = Icons.ToArray();

        // Five frames (0.083 s) in: the first icon is on its way, the tenth (0.09 s after it) has not set off.
        _game.Step(5);
        Assert.True(icons[0].Progress > 0f);
        Assert.Equal(0f, icons[9].Progress);
        // An icon that is still waiting sits exactly at the spawn point.
        Assert.Equal(new Vector2(600, 400), icons[9].ScreenPosition);

        // About 0.73 s after spawning, all ten have reached the last phase and stand within half a
        // pixel of the counter, but are not yet returned. The next half second sends them back to
        // the pool.
        _game.StepSeconds(0.65f);
        Assert.All(icons, i => Assert.Equal(ResourceBubbleUI.Phase.Third, i.CurrentPhase));
        Assert.All(icons, i => Assert.True(Vector2.Distance(i.ScreenPosition, counter) < 0.5f, $"{i.ScreenPosition} is not at the counter {counter}"));
        _game.StepSeconds(0.5f);
        Assert.Empty(Icons);
        Assert.All(icons, i => Assert.False(i.GameObject.ActiveSelf));
    }

    [Fact]
    public void Icons_freeze_while_the_game_is_paused_and_fly_on_after()
    {
        var game = _game.Resolve<GameSystem>();
        _ui.SpawnResourceBubble(GameParamType.Soft, 3f, new Vector2(600, 400));
        _game.StepSeconds(0.1f);
        var icon = Icons[0];
        var (phase, progress, at) = (icon.CurrentPhase, icon.Progress, icon.ScreenPosition);

        game.SetPaused(true);
        // Three seconds is far longer than a whole flight, so icons that ignored the pause would
        // have landed and left the list.
        _game.StepSeconds(3f);
        // Phase, progress and position are compared exactly, since a paused icon may not drift
        // even slightly.
        Assert.Equal((phase, progress, at), (icon.CurrentPhase, icon.Progress, icon.ScreenPosition));
        Assert.Equal(3, Icons.Count);

        game.SetPaused(false);
        _game.StepSeconds(1.5f);
        Assert.Empty(Icons);
    }

    [Fact]
    public void A_zero_start_takes_the_pointer_position()
    {
        // Either route gives the input state: the world's service when registered, otherwise the
        // one the joystick holds.
        var input = _game.World.GetService<InputState>() ?? FloatingJoystick.Of(_game.World).Input;
        input.SetPointer(new Vector2(321, 123), false);
        // A start of zero is not taken as the screen corner; it means "start from the pointer".
        _ui.SpawnResourceBubble(GameParamType.Soft, 1f, Vector2.Zero);
        Assert.Equal(new Vector2(321, 123), Icons[0].ScreenPosition);
    }

    [Fact]
    public void No_icons_for_another_currency_for_nothing_or_without_a_counter_on_screen()
    {
        // Four refusals follow, each returning 0: a resource that is not money, an amount of zero,
        // the hard currency, and soft money while its counter is inactive.
        Assert.Equal(0, _ui.SpawnResourceBubble(GameParamType.Res1, 5f, new Vector2(10, 10)));
        Assert.Equal(0, _ui.SpawnResourceBubble(GameParamType.Soft, 0f, new Vector2(10, 10)));
        Assert.Equal(0, _ui.SpawnResourceBubble(GameParamType.Hard, 5f, new Vector2(10, 10)));
        var counter = _ui.GetCurrencyTarget(GamePlayElement.Soft)!;
        counter.GameObject.SetActive(false);
        Assert.Equal(0, _ui.SpawnResourceBubble(GameParamType.Soft, 5f, new Vector2(10, 10)));
        // The counter is switched back on before the list is checked, which shows that the refused
        // icons were not merely postponed.
        counter.GameObject.SetActive(true);
        Assert.Empty(Icons);
    }

    [Fact]
    public void A_progress_bar_fills_with_its_progress_hides_at_one_shows_again_on_reset_and_leaves_with_its_progress()
    {
        var progresses = _game.Resolve<GameProgressFactory>();
        var owner = new ProgressOwner();
        var progress = progresses.CreateProgress(owner, GameParamType.Timer, 2f, looped: false, updatable: true, saved: false);
        // The reset sets the timer running from zero before the bar is attached.
        progress.Reset();
        var bar = _ui.SpawnProgressBar(new Vector3(1, 2, 3), progress, updatable: true);
        Assert.True(bar.IsShown);
        Assert.False(bar.TextVisible);
        Assert.Equal(new Vector3(1, 2, 3), bar.WorldPoint);
        Assert.Same(_game.Resolve<SceneData>().WorldSpaceCanvas, bar.Transform.Parent);

        _game.StepSeconds(1f);
        // One second of a two-second timer is half, with 0.05 allowed either way for frame steps.
        // Another 1.2 s takes it to 2.2 s, past the end.
        Assert.InRange(bar.Fill, 0.45f, 0.55f);
        _game.StepSeconds(1.2f);
        Assert.True(progress.IsCompleted);
        Assert.False(bar.IsShown);

        // The bar stays bound to its progress after hiding, so a reset brings back the same bar,
        // empty, without a new spawn.
        progress.Reset();
        Assert.True(bar.IsShown);
        Assert.Equal(0f, bar.Fill);

        // Removing the progress also removes its bar and clears the bar's reference, so the owner
        // need not do it. Removing a null bar is accepted.
        progresses.RemoveProgress(progress);
        Assert.DoesNotContain(bar, _ui.ProgressBars);
        Assert.Null(bar.Progress);
        _ui.RemoveProgressBar(null);
    }

    [Fact]
    public void An_owner_hidden_bar_stays_hidden_while_its_progress_runs()
    {
        var progress = _game.Resolve<GameProgressFactory>().CreateProgress(new ProgressOwner(), GameParamType.Timer, 5f, false, true, false);
        progress.Reset();
        var bar = _ui.SpawnProgressBar(Vector3.Zero, progress, updatable: true);
        // Half a second of running progress must not undo an explicit Hide; the bar returns when
        // Show is called.
        bar.Hide();
        _game.StepSeconds(0.5f);
        Assert.False(bar.IsShown);
        bar.Show();
        Assert.True(bar.IsShown);
        _ui.RemoveProgressBar(bar);
        // The progress is still running after the bar is removed, and these steps check that its
        // updates don't put the bar back in the list.
        _game.StepSeconds(0.5f);
        Assert.DoesNotContain(bar, _ui.ProgressBars);
    }

    [Fact]
    public void A_flat_bar_turns_a_quarter_about_x()
    {
        // A bar may be spawned without a progress, which is enough to test its rotation.
        var bar = _ui.SpawnProgressBar(Vector3.Zero, null, false);
        bar.SetHorizontalRotation();
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation. A dot product near 1 in size means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bar.BarRotation)) > 0.9999f, $"{bar.BarRotation}");
        Assert.Equal(1f, bar.BarRotation.Length(), 4);
    }

    [Fact]
    public void An_order_bubble_fills_free_slots_in_order_and_frees_a_slot_once_its_kind_is_delivered()
    {
        var view = _ui.SpawnBubbleView(new Vector3(2, 1, 2));
        // Kinds take slots in list order, so Res1 gets the first and Res4 the second, and the
        // unused third stays free and inactive.
        view.SetRequireList([new RequireItem(GameParamType.Res1, 2), new RequireItem(GameParamType.Res4, 1)]);
        var slots = view.Items;
        Assert.Equal((GameParamType.Res1, "0/2"), (slots[0].Type, slots[0].Text));
        Assert.Equal((GameParamType.Res4, "0/1"), (slots[1].Type, slots[1].Text));
        Assert.True(slots[2].IsFree);
        Assert.False(slots[2].GameObject.ActiveSelf);

        // Each call counts one delivered item. Res1 needs two, so it goes from 0/2 to 1/2 and is
        // freed by its second call, while Res4 needs one and is freed by its first.
        view.RemoveItem(GameParamType.Res1);
        Assert.Equal("1/2", slots[0].Text);
        view.RemoveItem(GameParamType.Res4);
        Assert.True(slots[1].IsFree);
        Assert.False(slots[1].GameObject.ActiveSelf);
        view.RemoveItem(GameParamType.Res1);
        Assert.True(slots[0].IsFree);

        _ui.RemoveOrderUI(view);
        Assert.Empty(_ui.BubbleViews);
    }

    [Theory]
    [InlineData("Prisoner1", true, "#F78166", 0.82f)]
    [InlineData("Prisoner2", true, "#FF9E3D", 0.82f)]
    [InlineData("Res3", false, "#FFFFFF", 1f)]
    [InlineData("Prisoner1", false, "#FFFFFF", 0.82f)]
    [InlineData("Angry", true, "#FFFFFF", 0.82f)]
    public void A_speech_bubble_tints_prisoner_icons_on_a_smaller_background(string icon, bool oneColored, string colour, float scale)
    {
        var bubble = _ui.SpawnBubble();
        bubble.Show(icon, oneColored);
        Assert.Equal(icon, bubble.Icon);
        // The tint needs both a prisoner icon and the one-colour flag: Prisoner1 without the flag
        // stays white, and so does Angry with it. The smaller background doesn't depend on the
        // flag, as Prisoner1 has 0.82 either way.
        Assert.Equal(Color.FromHex(colour), bubble.IconColor);
        Assert.Equal(scale, bubble.BackgroundScale.X, 3);
        Assert.True(bubble.IconVisible && bubble.BackgroundVisible);
        _ui.RemoveBubble(bubble);
        Assert.False(bubble.IsShown);
        Assert.Empty(_ui.Bubbles);
        _ui.RemoveBubble(null);
    }

    [Fact]
    public void The_money_text_pops_up_rises_and_goes()
    {
        // The caller passes the bare number; the plus sign and space are added by the text itself.
        _ui.ShowMoneyText("15", new Vector3(0, 1, 0));
        var money = _ui.MainMoneyText!;
        Assert.Equal("+ 15", money.Text);
        Assert.True(money.IsShown);
        // At 0.5 s the text has risen above its starting height of 1, and by 1.1 s it is hidden.
        _game.StepSeconds(0.5f);
        Assert.True(money.WorldPoint.Y > 1f);
        _game.StepSeconds(0.6f);
        Assert.False(money.IsShown);
        _ui.ShowMoneyText("3", new Vector3(5, 1, 0));
        // The text object is reused: a second call shows the same instance again with new content.
        Assert.Same(money, _ui.MainMoneyText);
        Assert.Equal((true, "+ 3"), (money.IsShown, money.Text));
    }

    [Fact]
    public void A_screen_message_rises_for_two_seconds_and_is_taken_back()
    {
        var message = _ui.SpawnMessage("Not enough money")!;
        Assert.Equal("Not enough money", message.Text);
        Assert.Same(_game.Resolve<SceneData>().UI, message.Transform.Parent);
        // Checked on both sides of the two-second life: still listed at 1 s, gone and deactivated
        // at 2.1 s.
        _game.StepSeconds(1f);
        Assert.Contains(message, _ui.Messages);
        _game.StepSeconds(1.1f);
        Assert.Empty(_ui.Messages);
        Assert.False(message.GameObject.ActiveSelf);
    }

    [Fact]
    public void Effects_play_from_their_pools_at_their_place_and_size_and_return_after_their_time()
    {
        var fx = _game.Resolve<FxFactory>();
        // Starting the game may already have played effects, so the total is compared with this
        // earlier value.
        var before = fx.TotalPlayed;
        fx.PlayFx(FXType.Confetti, 0.5f, new Vector3(3, 0, 4), Vector3.Zero);
        fx.PlayFx(FXType.Teleport, 0.5f, new Vector3(-1, 0, 2), 1.5f);
        // None is accepted but plays nothing, which is why three calls raise the total by two.
        fx.PlayFx(FXType.None, 0.5f, Vector3.Zero, 1f);
        Assert.Equal(before + 2, fx.TotalPlayed);
        Assert.Equal(2, fx.ActiveCount);
        var confetti = _game.Resolve<Engine.Container.ComponentPool<ConfettiFx>>().Active.Single();
        Assert.Equal(new Vector3(3, 0, 4), confetti.Transform.Position);
        // The vector overload leaves the body at scale one, while the number passed for the
        // teleport scales it evenly to 1.5.
        Assert.Equal(Vector3.One, confetti.BodyScale);
        var teleport = _game.Resolve<Engine.Container.ComponentPool<TeleportFx>>().Active.Single();
        Assert.Equal(new Vector3(1.5f), teleport.BodyScale);

        // Both effects were given 0.5 s, so 0.6 s is just enough for them to return to their
        // pools.
        _game.StepSeconds(0.6f);
        Assert.Equal(0, fx.ActiveCount);
    }

    [Fact]
    public void A_haptic_tap_is_counted_and_reaches_the_device()
    {
        var fx = _game.Resolve<FxFactory>();
        var haptics = Haptics.Of(_game.World);
        var pulses = haptics.PulseCount;
        fx.Vibrate();
        // The device count is compared with its earlier value, the factory's own count with an
        // absolute 1.
        Assert.Equal(pulses + 1, haptics.PulseCount);
        Assert.Equal(1, fx.VibrateCount);
    }

    [Fact]
    public void The_full_marker_keeps_the_reason_that_came_first_and_goes_when_the_last_item_leaves()
    {
        var player = _game.Resolve<PlayerView>();
        var items = _game.Resolve<CollectableItemsFactory>();
        var marker = _game.Resolve<MaxText>();
        var shelf = GameObject.Create(_game.World, "Shelf").AddComponent<PointStorageView>();
        shelf.Init();
        // With room for one item, the single move below is enough to fill the player.
        player.ChangeParamValue(GameParamType.ItemCapacity, 1f);
        items.SpawnItem(shelf, GameParamType.Res1);

        items.MoveItemsFromTo(shelf, player, GameParamType.Res1, 1, false);
        // The item needs time to travel, so the count and the marker are read after a second.
        _game.StepSeconds(1f);
        Assert.Equal(1, items.GetPlayerResourceCount());
        Assert.Equal((MaxShowReason.Item, true), (marker.Reason, marker.IsShown));

        // Escorting capacity 0: the player is "full" of prisoners too, but the items came first.
        player.ChangeParamValue(GameParamType.CriminalCapacity, 0f);
        _game.Step();
        Assert.Equal(MaxShowReason.Item, marker.Reason);

        // The last item leaves: the hands are empty, so not full, and the marker goes.
        player.ChangeParamValue(GameParamType.CriminalCapacity, 5f);
        items.MoveItemsFromPlayerToPoint(shelf, GameParamType.Res1, 1, false, false);
        _game.StepSeconds(1f);
        Assert.Equal(0, items.GetPlayerResourceCount());
        Assert.Equal((MaxShowReason.None, false), (marker.Reason, marker.IsShown));
        // Even while hidden, the marker keeps to the player's position along X.
        Assert.Equal(player.Transform.Position.X, marker.Transform.Position.X, 3);
        _game.AssertNoErrors();
    }

    [Fact]
    public void Pieces_shown_are_counted_for_the_report()
    {
        // The expected numbers below are absolute, so the test relies on a fresh game having
        // counted none of these pieces yet.
        var counters = _game.Session.Report.WorldUi;
        _ui.SpawnBubble();
        _ui.SpawnProgressBar(Vector3.Zero, null, false);
        _ui.ShowMoneyText("1", Vector3.Zero);
        _ui.SpawnResourceBubble(GameParamType.Soft, 2f, new Vector2(5, 5));
        _game.Resolve<FxFactory>().PlayFx(FXType.Confetti, 1f, Vector3.Zero, 1f);
        // Icons are counted one by one, so the single call for 2 units of money adds two where the
        // other pieces add one.
        Assert.Equal((1, 1, 1, 2, 1), (counters[WorldUiKind.Bubble], counters[WorldUiKind.ProgressBar], counters[WorldUiKind.MoneyText], counters[WorldUiKind.CurrencyIcon], counters.Effects));
    }

    /// <summary>
    /// An empty class is enough, since the progress factory just needs an object to attach a
    /// progress to.
    /// </summary>
    private sealed class ProgressOwner : IGameProgress;
}
