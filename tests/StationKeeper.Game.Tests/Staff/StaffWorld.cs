using StationKeeper.Game.Core;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Tests.Staff;

/// <summary>The real game on the real level 1 without the tutorial, played to the point where it runs, with the staff systems at hand.</summary>
internal sealed class StaffWorld : IDisposable
{
    public StaffWorld(string? saveDir = null, string? resourcesDir = null, int seed = 7)
    {
        Harness = new GameHarness(saveDir: saveDir, resourcesDir: resourcesDir, skipTutorial: true, seed: seed);
        Game = Harness.StepUntilPlaying();
        Police = Resolve<AIPoliceSystem>();
        Upgrades = Resolve<UpgradePlayerSystem>();
        Units = Resolve<UnitFactory>();
        Points = Resolve<PointsFactory>();
        Player = Resolve<PlayerView>();
    }

    public GameHarness Harness { get; }
    public GameSystem Game { get; }
    public AIPoliceSystem Police { get; }
    public UpgradePlayerSystem Upgrades { get; }
    public UnitFactory Units { get; }
    public PointsFactory Points { get; }
    public PlayerView Player { get; }

    public T Resolve<T>() where T : class => Harness.Session.Container.Resolve<T>();

    public List<T> All<T>() where T : BasePointView => Points.GetPoints().OfType<T>().ToList();

    /// <summary>The room-1 cells in registry order (the expansion's are left out).</summary>
    public List<BasePrisonCell> Room1Cells => All<BasePrisonCell>().Where(c => !c.IsExpandArea && c.RoomId == 1).ToList();

    public PrisonerSeatsPoint Seats => All<PrisonerSeatsPoint>()[0];

    public AIPolicemanSecurity Officer(int index = 0) => Units.GetAllSecurityPoliceman()[index];

    /// <summary>Buys a station as the save would restore it (set-up, not play).</summary>
    public static void Own(BasePointView point)
    {
        if (!point.IsBought) point.CompleteBuy(false);
    }

    public void Run(float seconds) => Harness.StepSeconds(seconds);

    public bool RunUntil(Func<bool> done, float maxSeconds) => Harness.RunUntil(done, maxSeconds);

    /// <summary>Raises a staff upgrade until its level is <paramref name="level"/>.</summary>
    public void RaiseTo(GameParamType type, int level)
    {
        while (Police.GetLevel(type) < level && !Police.IsCap(type)) Police.UpgradeParam(type);
        Assert.Equal(level, Police.GetLevel(type));
    }

    /// <summary>Walks the player there with the joystick.</summary>
    public bool WalkTo(System.Numerics.Vector3 target, float tolerance = 0.3f, float maxSeconds = 20f) => Harness.WalkTo(target, tolerance, maxSeconds);

    public void Dispose() => Harness.Dispose();
}
