/*
 * Plays window and panel animations on a real UI world, one frame at a time. A test places an
 * element through UiFixture, adds a scale or slide animation, starts it with PlayOpen or
 * PlayClose, and then calls World.Frame until its time has run out. The checks cover start and end
 * poses, completion callbacks, and the direction a panel leaves in. Several tests set TimeScale to
 * 0, because UI must keep moving while the game is paused.
 */
using System.Numerics;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using static StationKeeper.Engine.Tests.UI.UiFixture;

namespace StationKeeper.Engine.Tests.UI;

public sealed class UIAnimationTests
{
    [Fact]
    public void Pop_animation_plays_on_unscaled_time_while_the_game_is_paused()
    {
        var f = new UiFixture();
        var window = f.Element("Window", Center, Vector2.Zero, new Vector2(800f, 600f));
        var anim = window.GameObject.AddComponent<UIScaleAnimation>();
        anim.DurationShow = 0.3f;
        anim.DurationHide = 0.1f;
        f.World.Time.TimeScale = 0f;
        var opened = 0;
        var closed = 0;

        anim.PlayOpen(null, () => opened++);
        // The start pose is set by PlayOpen itself, before any frame, so the window is not seen at
        // full size first.
        Assert.Equal(new Vector2(0.5f), window.LocalScale);
        f.World.Frame(0.1f);
        Assert.InRange(window.LocalScale.X, 0.5001f, 0.9999f);
        Assert.True(anim.IsRunning);
        // With the frame above this makes 0.4 s, past the 0.3 s duration, so the scale must end on
        // exactly one.
        for (var i = 0; i < 3; i++) f.World.Frame(0.1f);

        Assert.Equal(Vector2.One, window.LocalScale);
        Assert.Equal(1, opened);
        Assert.False(anim.IsRunning);

        anim.PlayClose(null, () => closed++);
        f.World.Frame(0.05f);
        // 0.05 + 0.06 passes the 0.1 s hide time. Closing ends at 0.7, not at the 0.5 that opening
        // starts from, and must not fire the open callback again.
        f.World.Frame(0.06f);
        Assert.Equal(new Vector2(0.7f), window.LocalScale);
        Assert.Equal(1, closed);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Playing_again_replaces_the_running_animation_without_completing_it()
    {
        var f = new UiFixture();
        var window = f.Element("Window", Center, Vector2.Zero, new Vector2(800f, 600f));
        var anim = window.GameObject.AddComponent<UIScaleAnimation>();
        var calls = new List<string>();

        anim.PlayOpen(null, () => calls.Add("open"));
        f.World.Frame(0.1f);
        // Starts while the opening is still under way. The opening's callback is dropped, so a
        // caller cannot count on it once another animation takes over.
        anim.PlayClose(null, () => calls.Add("close"));
        for (var i = 0; i < 5; i++) f.World.Frame(0.1f);

        Assert.Equal(["close"], calls);
        Assert.Equal(new Vector2(0.7f), window.LocalScale);
    }

    [Fact]
    public void A_completion_may_start_the_next_animation()
    {
        var f = new UiFixture();
        var window = f.Element("Window", Center, Vector2.Zero, new Vector2(800f, 600f));
        var anim = window.GameObject.AddComponent<UIScaleAnimation>();
        var done = false;
        // The close starts inside the open's completion callback, so the ending animation must not
        // clear the state of the one just started.
        anim.PlayOpen(null, () => anim.PlayClose(null, () => done = true));
        for (var i = 0; i < 6; i++) f.World.Frame(0.1f);
        Assert.True(done);
        Assert.Equal(new Vector2(0.7f), window.LocalScale);
    }

    [Fact]
    public void Slide_animation_moves_between_the_off_screen_and_the_default_place()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(300f, 200f));
        var slide = panel.GameObject.AddComponent<UISlideAnimation>();
        slide.DefaultPosition = new Vector2(100f, 0f);
        f.Ui.UpdateLayout();

        // The panel is anchored to the left edge and goes 300, its full width, to the negative
        // side; its height on screen stays the same.
        Assert.Equal(new Vector2(-300f, 0f), slide.CalculateOffscreenPosition());
        Assert.Equal(Direction.Left, slide.Direction);

        f.World.Time.TimeScale = 0f;
        slide.PlayOpen();
        // Opening puts the panel at its off-screen place at once, without waiting for a frame.
        Assert.Equal(new Vector2(-300f, 0f), panel.AnchoredPosition);
        for (var i = 0; i < 4; i++) f.World.Frame(0.1f);
        Assert.Equal(new Vector2(100f, 0f), panel.AnchoredPosition);

        slide.DurationHide = 0f;
        slide.PlayClose();
        Assert.Equal(new Vector2(-300f, 0f), panel.AnchoredPosition); // zero duration ends at once
    }

    /// <summary>
    /// Anchors held at one edge point to that edge. Full stretch touches all four edges and goes
    /// down, while a centred anchor gives None and leaves the choice to the caller.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, Direction.Down)]
    [InlineData(0f, 0.5f, 0f, 0.5f, Direction.Left)]
    [InlineData(0.5f, 0f, 0.5f, 0f, Direction.Down)]
    [InlineData(1f, 0.5f, 1f, 0.5f, Direction.Right)]
    [InlineData(0.5f, 1f, 0.5f, 1f, Direction.Up)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, Direction.None)]
    public void Hide_direction_follows_the_anchors(float minX, float minY, float maxX, float maxY, Direction expected) =>
        Assert.Equal(expected, UIDirections.HideDirection(new Vector2(minX, minY), new Vector2(maxX, maxY)));

    [Fact]
    public void A_centred_panel_without_direction_leaves_upwards()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel", Center, new Vector2(0f, -50f), new Vector2(300f, 200f));
        var slide = panel.GameObject.AddComponent<UISlideAnimation>();
        f.Ui.UpdateLayout();
        // Centre anchors give no direction, so the slide falls back to Up. The distance is the
        // panel's height of 200, and the -50 of its own place is not added.
        Assert.Equal(new Vector2(0f, 200f), slide.CalculateOffscreenPosition());
        Assert.Equal(Direction.Up, slide.Direction);
    }

    [Fact]
    public void Transform_scale_and_fade_tweens_drive_ui_elements()
    {
        var f = new UiFixture();
        var tweens = TweenManager.Of(f.World);
        var icon = f.Image("Icon", Center, Vector2.Zero, new Vector2(100f, 100f));
        var group = icon.GameObject.AddComponent<UIGroup>();
        // All three tweens need the Independent mode, because the game's time is stopped below.
        tweens.Scale(icon.Transform, 2f, 0.2f).SetUpdate(UpdateMode.Independent);
        tweens.Fade(group, 0.25f, 0.2f).SetUpdate(UpdateMode.Independent);
        tweens.Fade(icon, 0f, 0.2f).SetUpdate(UpdateMode.Independent);
        f.World.Time.TimeScale = 0f;
        for (var i = 0; i < 3; i++) f.World.Frame(0.1f);

        // The screen rect changes only with layout, so it is refreshed before the width is read:
        // 100 at scale 2 gives 200.
        f.Ui.UpdateLayout();
        Assert.Equal(200f, icon.Rect.ScreenRect.Width, 2);
        // The group's alpha and the image's colour alpha are separate values, so the two fades end
        // at 0.25 and 0 without mixing.
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(0f, icon.Color.A, 3);
    }
}
