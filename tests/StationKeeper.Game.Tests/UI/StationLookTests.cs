/*
 * Tests where the stations and arriving prisoners use the tutorial camera and the player arrow,
 * each time in a fresh CoreLoopWorld with the street stopped. The tests start a look through a
 * cell, directly, or through the spawning of a prisoner, then run the world for the length of that
 * look and check the camera or the prisoner. LookSeconds supplies this length for the looks whose
 * hold the test does not choose.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Tests.UnitTests;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.UI;

/// <summary>Where the stations and the arrivals use the camera and the guidance arrow, on the small arrival room.</summary>
public sealed class StationLookTests
{
    /// <summary>
    /// Flight out, hold and flight back. Half of this sum falls in the middle of the hold: with a
    /// move of 1 second and a hold of 2 it is 4, and 2 lies between arrival at 1 and departure at
    /// 3.
    /// </summary>
    private static float LookSeconds(CoreLoopWorld w) =>
        w.Resolve<GameBalanceConfigs>().DefaultBalance.TutorialCameraMoveConfig.CameraMoveTime * 2f + GameCamera.LOOK_HOLD;

    [Fact]
    public void A_cells_camera_look_shows_its_look_point_and_comes_back_and_a_seat_without_one_shows_nothing()
    {
        // The cell's look point is its staff spot; its seats look where the cell does.
        using var w = new CoreLoopWorld(editResources: r => CoreLoopWorld.EditStation(r, "CellA", "_cameraLook", "@Room1/CellA/AIPoint"));
        w.StopStreet();
        var camera = w.Resolve<GameCamera>();
        // Read before the look, to compare with the report's count at the end.
        var looks = w.Harness.Session.Report.WorldUi.CameraLooks;
        var cell = w.Cell(0);

        cell.CameraLook();
        Assert.True(camera.IsMoving);
        w.Run(LookSeconds(w) * 0.5f);
        var lookPoint = cell.Transform.Find("AIPoint")!.Position;
        Assert.True(Vector3.Distance(lookPoint + camera.Rig!.FollowOffset, camera.Rig.Position) < 0.5f, $"{camera.Rig.Position}");
        w.Run(LookSeconds(w) * 0.5f + 0.2f);
        Assert.False(camera.IsMoving);

        // A seat without a look point of its own shows nothing.
        cell.SeatView[0].CameraLook();
        Assert.False(camera.IsMoving);
        // One more than before: the cell's look was counted and the seat's request was not.
        Assert.Equal(looks + 1, w.Harness.Session.Report.WorldUi.CameraLooks);
    }

    [Fact]
    public void The_register_hands_out_nothing_while_the_camera_looks_elsewhere_and_the_arrow_steps_aside_while_the_player_serves()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var flags = w.Flags;
        flags.Set(GameFlag.ContinueGame, false);
        var arrow = w.Resolve<PlayerArrow>();
        arrow.Show(w.Register.Transform, Vector3.Zero);
        var unit = w.Arrive(UnitSkinType.Prisoner2);
        w.WalkInto(unit);
        w.Cell(0).TryPutCriminal(w.Player);

        // The player waits on the service spot; the arrow steps aside meanwhile.
        var zone = w.Register.ServiceZone!.Transform.Position;
        // Standing on the service spot is what hides the arrow, although its target has not been
        // cleared.
        Assert.True(w.WalkTo(zone, 0.2f));
        Assert.Equal(ArrowState.Hide, arrow.State);

        // The customer reaches the register while the camera shows something elsewhere: no receipt until it is back.
        var camera = w.Resolve<GameCamera>();
        // Waits for the prisoner to stand idle at a stay point, allowing its whole stay plus 20
        // seconds for walking.
        Assert.True(w.RunUntil(() => unit.State == UnitState.Idle && unit.CurrentPoint is AIUnitStayPoint, unit.StayTime + 20f));
        camera.TutorialMoveTo(w.Cell(0).Transform, 1f, false, false);
        Assert.True(w.RunUntil(() => !camera.IsMoving, 10f));
        // Player and customer are both in place during the whole look, so a register that ignored
        // the camera would have served by now. Once the camera is back, 5 seconds must be enough.
        Assert.NotEqual(UnitState.Leaving, unit.State);
        Assert.True(w.RunUntil(() => unit.State == UnitState.Leaving, 5f));

        // Off the spot, the arrow points at its target again.
        Assert.True(w.WalkTo(w.Cell(0).PrisonerEnterView!.Transform.Position, 0.3f));
        Assert.False(w.Register.PlayerAtService, $"still at the register: {w.Player.Transform.Position} vs {zone}");
        Assert.Equal(ArrowState.Show, arrow.State);
        // Show was called once, at the start, so the arrow must have kept its target while it was
        // hidden.
        Assert.Same(w.Register.Transform, arrow.Target);
        flags.Set(GameFlag.ContinueGame, true);
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void The_first_prisoner_of_the_first_kind_in_the_tutorial_makes_the_camera_show_the_entrance_once()
    {
        using var w = new CoreLoopWorld();
        w.StopStreet();
        var flags = w.Flags;
        flags.Set(GameFlag.TutorialFinished, false);
        // ShowEntry records that the entrance has been shown. It is cleared to allow the look, and
        // spawning the prisoner must set it again.
        flags.Set(GameFlag.ShowEntry, false);
        flags.Set(GameFlag.SpawnPrisoner1, true);
        // Gives the camera an entrance to find: an object under the current level that carries the
        // Entry target type.
        var entry = GameObject.Create(w.Harness.World, "EntryMarker", w.Resolve<LevelSystem>().CurrentLevel!.Transform);
        entry.Transform.Position = new Vector3(3, 0, -4);
        entry.AddComponent<CustomTutorialTarget>().SetTutorialType(TutorialTarget.Entry);
        // The bench supplies the free seat that the spawn call below requires.
        w.BuyBench();
        var camera = w.Resolve<GameCamera>();

        var unit = w.Units.SpawnPrisonerZone1(w.Street.Transform, w.Seats.GetFreePoint()!);
        Assert.Equal(UnitSkinType.Prisoner1, unit?.Skin);
        // No time has run since the spawn, so the flag and the camera movement must come from the
        // spawn call itself.
        Assert.True(flags.Has(GameFlag.ShowEntry));
        Assert.True(camera.IsMoving);
        w.Run(LookSeconds(w) + 0.2f);
        Assert.False(camera.IsMoving);
        flags.Set(GameFlag.TutorialFinished, true);
    }
}
