using System.Numerics;
using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// The tutorial's arrival car: it plays its arrival and, on the clip's spawn event, lets out the
/// tutorial's first prisoner, who is seated on the arrival benches with a tutorial marker over it.
/// </summary>
public sealed class CarView : BaseView, IAnimationEventsListener
{
    public const string ARRIVE_CLIP = "Arrive";
    public static readonly Vector3 MarkerOffset = new(0f, 0.7f, 0f);

    [SerializeField] private LegacyAnimation? _animation = default;
    [SerializeField] private Transform? _target = default;
    [SerializeField] private AnimationEventsSender? _animationEventsSender = default;

    [Inject] private UnitFactory _units = null!;
    [Inject] private SceneData _sceneData = null!;

    public Transform? Target => _target;

    /// <summary>The prisoner the car brought.</summary>
    public AIUnit? TutorialUnit { get; private set; }

    /// <summary>Where the tutorial's marker on that prisoner points (the prisoner, 0.7 up).</summary>
    public Vector3? TutorialTarget { get; private set; }

    public void PlayArrive()
    {
        if (_animation is not null && _animation.HasClip(ARRIVE_CLIP)) _animation.Play(ARRIVE_CLIP);
        _animationEventsSender?.AssignListener(this);
    }

    public void ExecuteEvent(AnimationEventType eventType)
    {
        if (eventType == AnimationEventType.SpawnPrisoner) SpawnPrisoner();
    }

    public void SpawnPrisoner()
    {
        var unit = _units.SpawnPrisonerForTutorial(_target ?? Transform);
        if (unit is null) return;
        TutorialUnit = unit;
        _sceneData.TutorialUnit = unit;
        _units.SetSeatPointForTutorial(unit);
        TutorialTarget = unit.Transform.Position + MarkerOffset;
    }
}
