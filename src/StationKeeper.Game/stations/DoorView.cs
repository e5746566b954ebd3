using StationKeeper.Engine.Animation;
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Stations;

/// <summary>
/// A door on its own trigger: street and cell doors open for units and close a moment after the last one
/// has passed; room doors open for the player and close when the player leaves.
/// </summary>
public sealed class DoorView : BaseView, ITriggerEnter, ITriggerStay, ITriggerExit, IInvoke
{
    [SerializeField] private LegacyAnimation? _animation = default;
    [SerializeField] private string _animationOpen = "Open";
    [SerializeField] private string _animationClose = "Close";
    [SerializeField] private DoorType _doorType = DoorType.Street;
    [SerializeField] private float _cooldownClose = 2f;
    [SerializeField] private GameObject? _leaf = default;
    private bool _isPrisonerEnter;
    private InvokeCallback? _close;
    // A close is waiting among the deferred calls: set when one is started, cleared when it runs or is cancelled here.
    private bool _closePending;

    public bool IsOpen { get; private set; }
    public DoorType DoorType => _doorType;
    public bool IsPrisonerEnter => _isPrisonerEnter;

    public void OnTriggerEnter(Collider other)
    {
        if (_doorType == DoorType.Street) other.GameObject.GetComponentInParent<AIUnit>()?.OnCollider();
        if (other.Layer == GameLayers.CIVILIAN && _doorType != DoorType.Room && !_isPrisonerEnter) Open();
        else if (other.Layer == GameLayers.PLAYER && _doorType == DoorType.Room) Open();
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Layer != GameLayers.CIVILIAN) return;
        _isPrisonerEnter = true;
        // A unit standing in the doorway asks every frame: the search of the deferred calls only when one can be there.
        if (!_closePending) return;
        _closePending = false;
        InvokeSystem.CancelInvoke(_close!, true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Layer == GameLayers.CIVILIAN && _doorType != DoorType.Room)
        {
            _isPrisonerEnter = false;
            _close ??= CloseIfEmpty;
            InvokeSystem.CancelInvoke(_close, true);
            InvokeSystem.StartInvoke(_close, _cooldownClose, false, this);
            _closePending = true;
        }
        else if (other.Layer == GameLayers.PLAYER && _doorType == DoorType.Room) Close();
    }

    private void CloseIfEmpty()
    {
        _closePending = false;
        if (!_isPrisonerEnter) Close();
    }

    private void Open()
    {
        IsOpen = true;
        _leaf?.SetActive(false);
        if (_animation is not null && _animation.HasClip(_animationOpen)) _animation.Play(_animationOpen);
    }

    private void Close()
    {
        IsOpen = false;
        _leaf?.SetActive(true);
        if (_animation is not null && _animation.HasClip(_animationClose)) _animation.Play(_animationClose);
    }

    public override void OnDestroy()
    {
        InvokeSystem.CancelInvoke(this, true);
        base.OnDestroy();
    }
}
