/*
 * Holds the arrow over a target and follows it on each tick while the state is Show. Show picks
 * the target and offset; Hide drops the target but remembers it as the last one, so ShowLastTarget
 * can bring the arrow back. Clear forgets both.
 */
using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>The arrow hovering over the current guidance target.</summary>
public sealed class TargetArrow : BaseView, ITickableSystem
{
    private readonly List<CustomTutorialTarget> _markers = new();
    private ArrowState _state = ArrowState.None;
    private Transform? _target;
    private Vector3 _offset;
    private Transform? _lastTarget;

    public ArrowState State => _state;
    public Transform? Target => _target;
    public Transform? LastTarget => _lastTarget;
    public Vector3 Offset => _offset;

    /// <summary>
    /// Hovers over <paramref name="target"/>; a zero <paramref name="offset"/> takes the offset of the
    /// tutorial marker under the target, or none.
    /// </summary>
    public void Show(Transform target, Vector3 offset)
    {
        GameObject.SetActive(true);
        _state = ArrowState.Show;
        _target = _lastTarget = target;
        // Compares the squared length, so an offset shorter than 0.00001 counts as zero. The first
        // marker found then decides, inactive ones included.
        if (offset.LengthSquared() < 1e-10f)
        {
            _markers.Clear();
            target.GameObject.GetComponentsInChildren(true, _markers);
            offset = _markers.Count > 0 ? _markers[0].Offset : Vector3.Zero;
        }
        _offset = offset;
        Transform.Position = target.Position + offset;
    }

    public void ShowLastTarget()
    {
        if (_lastTarget is null) return;
        GameObject.SetActive(true);
        // Reuses the offset stored by the last Show; the position is left for the next Tick to
        // set.
        _target = _lastTarget;
        _state = ArrowState.Show;
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        _target = null;
        _state = ArrowState.Hide;
    }

    public void Clear()
    {
        // State and visibility stay as they are; Tick stops moving the arrow because it has no
        // target.
        _target = null;
        _lastTarget = null;
    }

    public void Tick(float deltaTime)
    {
        if (_state != ArrowState.Show || _target is null) return;
        Transform.Position = _target.Position + _offset;
    }
}
