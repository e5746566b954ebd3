using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Developer shortcuts: time scale, money, spawns, boosts and tutorial steps from the keyboard. They
/// work only in a development build (<c>--dev</c> or the project's <c>DevBuild</c> switch); otherwise
/// every key, and the HUD's money button, does nothing.
/// </summary>
public sealed class CheatsSystem : ITickableSystem
{
    public const float CHEAT_MONEY = 100000f;
    public const float CAMERA_LOOK_SECONDS = 1.5f;
    public const float FAST_TIME_SCALE = 3f;
    public const float FASTEST_TIME_SCALE = 10f;

    [Inject] private GameSystem _game = null!;
    [Inject] private GameFlags _flags = null!;
    [Inject] private TutorialSystem _tutorial = null!;
    [Inject] private BoostSystem _boosts = null!;
    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private World _world = null!;
    [Inject] private PointsFactory _points = null!;
    [Inject] private SceneData _sceneData = null!;
    [Inject] private PlayerView _player = null!;

    private readonly InvokeCallback _endCameraLook;
    private InputState? _input;

    public CheatsSystem() => _endCameraLook = EndCameraLook;

    /// <summary>Whether the shortcuts work in this run.</summary>
    public bool Enabled => _projectSettings.DevBuild;

    public void Tick(float deltaTime)
    {
        if (!Enabled || _game.GamePaused) return;
        var input = _input ??= _world.GetService<InputState>();
        if (input is null) return;
        var time = _world.Time;
        if (input.IsKeyDown(Key.P)) time.TimeScale = time.TimeScale >= 1f ? 0f : 1f;
        if (input.IsKeyDown(Key.F11)) time.TimeScale = time.TimeScale > 1f ? 1f : FAST_TIME_SCALE;
        if (input.IsKeyDown(Key.F12)) time.TimeScale = time.TimeScale > 1f ? 1f : FASTEST_TIME_SCALE;
        if (input.IsKeyDown(Key.S)) AddMoneyCheat();
        if (input.IsKeyDown(Key.Z)) LookAtArrivalSeats();
        if (input.IsKeyDown(Key.X)) _flags.Set(GameFlag.CanSpawnPrisoner1, true);
        if (input.IsKeyDown(Key.Digit1)) SpeedBoostCheat();
        if (input.IsKeyDown(Key.C)) _sceneData.SpawnPoint?.ChangeProgressValue();
        if (input.IsKeyDown(Key.N)) _tutorial.FinishCurrentStep();
    }

    /// <summary>The money cheat (also behind the HUD's money button): 100 000 money in a development build, nothing otherwise.</summary>
    public bool AddMoneyCheat()
    {
        if (!Enabled) return false;
        _game.AddCurrency(GameParamType.Soft, CHEAT_MONEY, SoftReceivedPlace.none);
        return true;
    }

    private void SpeedBoostCheat()
    {
        _flags.Set(GameFlag.FreeBoostSpeed, false);
        _boosts.AddTutorialBoost(AdPlacement.BoostSpeedUp)?.SetReady();
    }

    /// <summary>The camera looks at the first shown arrival bench for a moment, then follows the player again.</summary>
    private void LookAtArrivalSeats()
    {
        var rig = _sceneData.Camera?.Rig;
        if (rig is null) return;
        var points = _points.GetPoints();
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i] is not PrisonerSeatsPoint seats || !seats.GameObject.ActiveInHierarchy) continue;
            rig.Follow(seats.Transform);
            InvokeSystem.CancelInvoke(_endCameraLook, true);
            InvokeSystem.StartInvoke(_endCameraLook, CAMERA_LOOK_SECONDS);
            return;
        }
    }

    private void EndCameraLook()
    {
        if (_sceneData.Camera?.Rig is { } rig) rig.Follow(_player.Transform);
    }
}
