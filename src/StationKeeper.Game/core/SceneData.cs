/*
 * Keeps references to scene objects in private serialized fields and hands them out through
 * getters that read the field on each access. References start as null until the scene or a setter
 * fills them, so callers must be ready for null. The car and the spawn point can be replaced while
 * the game runs, so a copy taken earlier may point at the old object.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Stations;
using StationKeeper.Game.UI;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>References to the objects placed in the game scene by hand, for every system to reach.</summary>
public sealed class SceneData : Component
{
    [SerializeField] private GameCamera? _camera = null;
    [SerializeField] private Component? _joystick = null;
    [SerializeField] private CarView? _car = null;
    /// <summary>
    /// A public field, so other code can assign it directly, without a setter.
    /// </summary>
    public AIUnit? TutorialUnit;
    [SerializeField] private AggressiveView? _aggressiveView = null;
    [SerializeField] private PrisonerSpawnPoint? _prisonerSpawnPoint = null;
    [SerializeField] private Transform? _ui = null;
    [SerializeField] private Transform? _windowsOverlay = null;
    [SerializeField] private WorldSpaceCanvas? _worldSpaceCanvas = null;
    [SerializeField] private List<ResourceBubbleSetup> _resourceBubbleSetups = new();
    [SerializeField] private Transform? _maxText = null;
    [SerializeField] private TutorialArrow? _tutorialArrow = null;
    [SerializeField] private Transform? _mainCanvas = null;
    [SerializeField] private TargetArrow? _targetArrow = null;
    [SerializeField] private Vector3 _itemFocusOffset = Vector3.Zero;

    public GameCamera? Camera => _camera;
    public Component? Joystick => _joystick;
    public CarView? Car => _car;
    public AggressiveView? AggressiveView1 => _aggressiveView;
    public PrisonerSpawnPoint? SpawnPoint => _prisonerSpawnPoint;
    public Transform? UI => _ui;
    public Transform? WindowsOverlay => _windowsOverlay;
    /// <summary>
    /// Yields the canvas's transform rather than the component, and null while no canvas is set.
    /// </summary>
    public Transform? WorldSpaceCanvas => _worldSpaceCanvas?.Transform;
    /// <summary>
    /// Hands out the list itself, not a copy: a caller that adds or removes entries changes it for
    /// other readers.
    /// </summary>
    public List<ResourceBubbleSetup> ResourceBubbleSetups => _resourceBubbleSetups;
    public Transform? MaxText => _maxText;
    public TutorialArrow? Arrow => _tutorialArrow;
    public Transform? MainCanvas => _mainCanvas;
    public TargetArrow? TargetArrow => _targetArrow;
    public Vector3 ItemFocusOffset => _itemFocusOffset;

    /// <summary>Late wiring of scene objects that are created by the host or by the level (the car, the spawn point).</summary>
    public void SetCar(CarView? car) => _car = car;
    /// <summary>
    /// Null clears the reference. Nothing is raised on a change, so holders of the earlier value
    /// are not told.
    /// </summary>
    public void SetSpawnPoint(PrisonerSpawnPoint? point) => _prisonerSpawnPoint = point;
}
