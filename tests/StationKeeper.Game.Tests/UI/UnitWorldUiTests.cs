/*
 * Follows single prisoners from arrival to the register and checks the speech bubble, stay bar and
 * emotion shown on the way. The steps use real movement: the player walks into the prisoner, puts
 * it in cell 0 and later stands on the service spot, with RunUntil waiting for the prisoner to
 * reach the next state. UIFactory lists the bubbles and bars in use, which shows whether they are
 * given back at the end.
 */
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UI;

/// <summary>What a prisoner shows over its head through its life, on the small arrival room.</summary>
public sealed class UnitWorldUiTests
{
    [Fact]
    public void A_prisoner_shows_its_kind_while_led_its_stay_bar_and_countdown_in_the_cell_and_gives_both_back_when_it_leaves()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var ui = w.Resolve<UIFactory>();
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        // Both references are kept here because the unit drops its own bubble when it leaves, and
        // the lists must still be searched for it.
        var bubble = unit.SpeechBubble!;
        var bar = unit.StayBar!;
        Assert.Contains(bubble, ui.Bubbles);
        Assert.Same(unit.Transform, bubble.Followed);
        Assert.False(bubble.IconVisible);
        Assert.False(bar.IsShown);

        w.WalkInto(unit);
        Assert.Equal((true, "Prisoner2"), (bubble.IsShown, bubble.Icon));

        Assert.True(w.Cell(0).TryPutCriminal(w.Player));
        Assert.True(w.RunUntil(() => unit.StayTimer is { IsActive: true }, 10f));
        // Lets a little over a second of the stay pass, so that the fill lies strictly between
        // empty and full.
        w.Run(1.1f);
        Assert.True(bar.IsShown);
        Assert.True(bar.TextVisible);
        Assert.Same(unit.StayTimer, bar.Progress);
        Assert.InRange(bar.Fill, 0.01f, 0.99f);
        // The invariant culture keeps the expected text independent of the machine's language
        // settings.
        Assert.Equal(unit.CountdownValue.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Text);

        // Reaching the register ends the stay, so the bar must be hidden by then, well before it
        // is given back.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle && unit.CurrentPoint is AIUnitStayPoint, unit.StayTime + 20f));
        Assert.False(bar.IsShown);
        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        Assert.True(w.RunUntil(() => !w.Units.GetAllUnit().Contains(unit), 40f), $"stuck at {unit.Transform.Position}");
        Assert.DoesNotContain(bubble, ui.Bubbles);
        Assert.DoesNotContain(bar, ui.ProgressBars);
        Assert.Null(unit.SpeechBubble);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void A_rioting_prisoner_shows_anger_instead_of_its_bar()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var unit = w.Arrive(UnitSkinType.Prisoner1);
        w.WalkInto(unit);
        w.Cell(0).TryPutCriminal(w.Player);
        Assert.True(w.RunUntil(() => unit.StayTimer is { IsActive: true }, 10f));
        w.Run(0.5f);

        // Called directly on the unit, so the test does not depend on the scheduler picking this
        // prisoner.
        unit.StartAggressiveBehaviour();
        Assert.Equal((true, "Angry"), (unit.SpeechBubble!.IsShown, unit.SpeechBubble.Icon));
        Assert.False(unit.StayBar!.IsShown);
    }

    /// <summary>
    /// The prisoner itself counts as a happy leaver. With 2 before it the count becomes 3 and it
    /// grins; with 3 it becomes 4 and it does not; with 12 the count returns to 0, again without a
    /// grin.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(12, false)]
    public void A_paying_prisoner_grins_on_some_of_the_happy_leavers(int leaversBefore, bool grins)
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var riots = w.Resolve<SceneData>().AggressiveView1!;
        // Starts from zero so that the loop below sets the exact number of earlier leavers.
        riots.ResetHappyCount();
        for (var i = 0; i < leaversBefore; i++) riots.IncreaseHappyCount();
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(unit);
        w.Cell(0).TryPutCriminal(w.Player);
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle && unit.CurrentPoint is AIUnitStayPoint, unit.StayTime + 20f));
        Assert.True(w.WalkTo(w.Register.ServiceZone!.Transform.Position, 0.2f));
        // The count and the emotion are read once the prisoner is leaving, after it has been
        // served at the register.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Leaving, 5f));

        Assert.Equal(leaversBefore >= 12 ? 0 : leaversBefore + 1, riots.HappyCount);
        Assert.Equal(grins, unit.EmojiState == EmotionState.BigSmile);
        if (grins) Assert.Equal("BigSmile", unit.SpeechBubble!.Icon);
    }
}
