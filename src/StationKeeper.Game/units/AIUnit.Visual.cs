/*
 * Switches the unit's skin models, collider and agent radius, and plays effects at its position.
 * BodyVisible is the shared switch: while it is false, choosing a skin leaves the models in the
 * skin list inactive.
 */
using System.Numerics;
using StationKeeper.Engine.Navigation;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Units;

// The body: which skin shows, the collider the triggers see, and the agent's obstacle radius.
public partial class AIUnit
{
    public void ActivateVisual()
    {
        // Set before the skin is shown, because ShowSkinVisual reads it and would otherwise leave
        // the models off.
        BodyVisible = true;
        ShowSkinVisual(_skin);
    }

    public void DeactivateVisual()
    {
        BodyVisible = false;
        for (var i = 0; i < _skins.Count; i++) _skins[i].GameObject.SetActive(false);
        _view?.Hide();
    }

    private void ShowSkinVisual(UnitSkinType skin)
    {
        _view?.Show(skin);
        if (_skins.Count == 0) return;
        var found = false;
        for (var i = 0; i < _skins.Count; i++)
        {
            // The first match wins: with skins A, B, B and a request for B, just the second entry
            // is activated and the others are switched off.
            var on = BodyVisible && _skins[i].Type == skin && !found;
            if (on) found = true;
            _skins[i].GameObject.SetActive(on);
        }
        // A skin without a model of its own falls back to the first one, so a visible body is not
        // left empty.
        if (!found && BodyVisible && _skins.Count > 0) _skins[0].GameObject.SetActive(true);
    }

    /// <summary>The VIP prisoner's sparkle, shown while it waits at its spot.</summary>
    public void SetVipEffect(bool visible) => _vipPrisonerVFX?.SetActive(visible);

    private Vector3 FxPosition => (_fxPoint ?? Transform).Position;

    /// <summary>Sparkles rise from the unit's feet.</summary>
    private void PlayTeleport() => _fx.PlayFx(FXType.Teleport, _fxTime, Transform.Position, Vector3.Zero);

    private void PlayConfetti() => _fx.PlayFx(FXType.Confetti, _fxTime, FxPosition, Vector3.Zero);

    public void OnCollider()
    {
        if (_collider is not null) _collider.Enabled = true;
    }

    public void OffCollider()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    public void SetDefaultObstacleRadius()
    {
        if (_agent is not null) _agent.Radius = _currentObstacleRadius;
    }

    public void SetNewObstacleRadius(float radius)
    {
        // Leaves _currentObstacleRadius alone, so SetDefaultObstacleRadius can restore the radius
        // Construct read from the agent.
        if (_agent is not null) _agent.Radius = radius;
    }

    public void CameraLook() { }
}
