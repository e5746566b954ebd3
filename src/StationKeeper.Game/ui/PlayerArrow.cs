using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The arrow at the player's feet that turns, level with the floor, towards the current guidance target.
/// It keeps the last target so the guidance can be shown again after it was hidden.
/// </summary>
public sealed class PlayerArrow : BaseView, ITickableSystem
{
    [SerializeField] private GameObject? _bodyArrow = null;
    [Inject] private PlayerView _player = null!;
    private ArrowState _state = ArrowState.None;
    private Transform? _target;
    private Vector3 _offset;
    private Transform? _lastTarget;

    public GameObject? BodyArrow => _bodyArrow;
    public ArrowState State => _state;
    public Transform? Target => _target;
    public Transform? LastTarget => _lastTarget;
    public bool IsShowing => _state == ArrowState.Show;
    public bool BodyVisible => _bodyArrow is { ActiveSelf: true } && GameObject.ActiveSelf;

    protected override void Awake()
    {
        _bodyArrow?.SetActive(false);
    }

    public void Show(Transform target, Vector3 offset)
    {
        GameObject.SetActive(true);
        _bodyArrow?.SetActive(true);
        _target = _lastTarget = target;
        _offset = offset;
        _state = ArrowState.Show;
    }

    /// <summary>Points at the last target again; nothing when there never was one.</summary>
    public void ShowLastTarget()
    {
        if (_lastTarget is null) return;
        GameObject.SetActive(true);
        _bodyArrow?.SetActive(true);
        _target = _lastTarget;
        _state = ArrowState.Show;
    }

    public void Hide()
    {
        _bodyArrow?.SetActive(false);
        _target = null;
        _state = ArrowState.Hide;
    }

    public void Clear()
    {
        _target = null;
        _lastTarget = null;
    }

    public void Tick(float deltaTime)
    {
        if (_state != ArrowState.Show || _target is null) return;
        var d = _target.Position + _offset - _player.Transform.Position;
        // Level with the floor; a target straight above or below the player leaves the arrow as it was.
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() > 1e-10f) Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        Transform.Position = _player.Transform.Position;
    }
}
