/*
 * Drives the cheat keys through a whole running game and checks what they change: the time scale,
 * the soft money and the flag CanSpawnPrisoner1. Each test builds its own GameHarness, steps it
 * until play has begun and sends keys through Press. The dev argument decides whether the keys
 * work, so the last test leaves it out and expects the same keys to change nothing.
 */
using StationKeeper.Engine.Input;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.Tests.Systems;

public sealed class CheatsSystemTests
{
    /// <summary>
    /// Steps one frame with the key down and one with it up, so a second call with the same key is
    /// a fresh press and not a held key.
    /// </summary>
    private static void Press(GameHarness harness, Key key)
    {
        var input = InputState.Of(harness.World);
        input.BeginFrame();
        input.SetKey(key, true);
        harness.Step();
        input.BeginFrame();
        input.SetKey(key, false);
        harness.Step();
    }

    [Theory]
    [InlineData(Key.F11, 3f, 1f)]
    [InlineData(Key.F12, 10f, 1f)]
    [InlineData(Key.P, 0f, 1f)]
    public void A_time_key_pressed_twice_sets_its_scale_then_returns_to_one(Key key, float first, float second)
    {
        using var harness = new GameHarness(skipTutorial: true, dev: true);
        harness.StepUntilPlaying();
        Press(harness, key);
        Assert.Equal(first, harness.World.Time.TimeScale);
        Press(harness, key);
        Assert.Equal(second, harness.World.Time.TimeScale);
        harness.AssertNoErrors();
    }

    [Fact]
    public void In_a_development_build_S_adds_the_money_and_X_lets_the_first_prisoner_kind_spawn()
    {
        using var harness = new GameHarness(skipTutorial: true, dev: true);
        var game = harness.StepUntilPlaying();
        var flags = harness.Resolve<GameFlags>();
        // Cleared first, so that finding it set after X shows a real change.
        flags.Set(GameFlag.CanSpawnPrisoner1, false);
        var before = game.Soft.Value;

        Press(harness, Key.S);
        Press(harness, Key.X);

        Assert.Equal(before + CheatsSystem.CHEAT_MONEY, game.Soft.Value);
        Assert.True(flags.Has(GameFlag.CanSpawnPrisoner1));
        foreach (var key in new[] { Key.Z, Key.Digit1, Key.C, Key.N }) Press(harness, key);
        harness.AssertNoErrors();
    }

    [Fact]
    public void Without_the_development_switch_no_key_and_not_the_money_button_does_anything()
    {
        using var harness = new GameHarness(skipTutorial: true);
        var game = harness.StepUntilPlaying();
        var flags = harness.Resolve<GameFlags>();
        flags.Set(GameFlag.CanSpawnPrisoner1, false);
        // The two flags start at opposite values, so a key that set the first or cleared the
        // second would be seen.
        flags.Set(GameFlag.FreeBoostSpeed, true);
        var before = game.Soft.Value;

        foreach (var key in new[] { Key.P, Key.F11, Key.F12, Key.S, Key.Z, Key.X, Key.Digit1, Key.C, Key.N }) Press(harness, key);

        Assert.False(harness.Resolve<CheatsSystem>().AddMoneyCheat());
        Assert.Equal(before, game.Soft.Value);
        Assert.Equal(1f, harness.World.Time.TimeScale);
        Assert.False(flags.Has(GameFlag.CanSpawnPrisoner1));
        Assert.True(flags.Has(GameFlag.FreeBoostSpeed));
        harness.AssertNoErrors();
    }
}
