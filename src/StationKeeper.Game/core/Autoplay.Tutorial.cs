using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot as a newcomer in the tutorial: it presses the button the finger points at (through the pointer),
/// stands still while the camera shows something, and walks to what the target arrow (or the player's arrow)
/// points at. Where the tutorial points at nothing it plays by its usual habits.
/// </summary>
public sealed partial class Autoplay
{
    private TutorialSystem? _tutorial;
    private TutorialArrow? _finger;
    private TargetArrow? _targetArrow;
    private PlayerArrow? _playerArrow;
    private GameCamera? _gameCamera;

    /// <summary>Game seconds the bot has followed a tutorial pointer.</summary>
    public float SecondsFollowingTutorial { get; private set; }

    private void AttachTutorial(DiContainer container)
    {
        _tutorial = container.TryResolve<TutorialSystem>();
        _targetArrow = container.TryResolve<TargetArrow>();
        _playerArrow = container.TryResolve<PlayerArrow>();
        _gameCamera = container.TryResolve<GameCamera>();
        _finger = container.TryResolve<SceneData>()?.Arrow;
    }

    private bool InTutorial => _tutorial is { IsPlaying: true };

    /// <summary>Presses the button under the finger; true while that press is under way (the bot then stands).</summary>
    private bool FollowTutorialFinger()
    {
        if (!InTutorial || _finger is not { IsShown: true, Target: { } target }) return false;
        if (_pressed is not null)
        {
            PlayWindows();
            return true;
        }
        var button = target.GetComponent<BaseButton>();
        if (button is null || !button.GameObject.ActiveInHierarchy || !button.Interactable) return false;
        _ui ??= Engine.UI.UIEventSystem.Of(_world);
        Press(button);
        return _pressed is not null;
    }

    /// <summary>Where the tutorial points the player now, or none.</summary>
    private Vector3? TutorialGuide()
    {
        if (!InTutorial) return null;
        if (_gameCamera is { IsMoving: true }) return null;
        Vector3? guide = null;
        if (_targetArrow is { State: ArrowState.Show, Target: { } t }) guide = t.Position;
        else if (_playerArrow is { IsShowing: true, Target: { } p }) guide = p.Position;
        if (guide is { } g)
        {
            SecondsFollowingTutorial += _world.Time.DeltaTime;
            return new Vector3(g.X, 0f, g.Z);
        }
        return null;
    }
}
