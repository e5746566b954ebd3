using System.Numerics;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// A pooled piece of the world-space interface: it lives on the world-space canvas and is drawn over its
/// world position (its own transform's, or a followed object's plus an offset), projected through the
/// game camera.
/// </summary>
public abstract class WorldUiPiece : BaseView
{
    [SerializeField] protected WorldAnchoredUI? _anchor = null;

    protected override void Awake()
    {
        _anchor ??= GetComponent<WorldAnchoredUI>();
    }

    /// <summary>Where the piece stands in the world.</summary>
    public Vector3 WorldPoint => _anchor?.WorldPoint ?? Transform.Position;

    /// <summary>The object followed, or null when the piece stands at its own position.</summary>
    public Transform? Followed => _anchor?.Target;

    public void SetPosition(Vector3 position)
    {
        Stand();
        Transform.Position = position;
    }

    /// <summary>Position, with the identity local rotation.</summary>
    public void UpdatePosition(Vector3 position)
    {
        SetPosition(position);
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Keeps the piece <paramref name="offset"/> above <paramref name="target"/> with no work per frame.</summary>
    public void Follow(Transform target, Vector3 offset)
    {
        if (_anchor is null)
        {
            Transform.Position = target.Position + offset;
            return;
        }
        _anchor.Target = target;
        _anchor.WorldOffset = offset;
    }

    /// <summary>Stops following: the piece stands at its own position.</summary>
    public void Stand()
    {
        if (_anchor is null) return;
        _anchor.Target = null;
        _anchor.WorldOffset = Vector3.Zero;
    }

    /// <summary>Moves under the world-space canvas, keeping the world position.</summary>
    public void AttachTo(Transform? canvas)
    {
        if (canvas is not null && !ReferenceEquals(Transform.Parent, canvas)) Transform.SetParent(canvas, true);
    }
}
