using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot as a newcomer in the tutorial: it presses the button the finger points at (through the pointer),
/// stands still while the camera shows something, and walks to what the target arrow (or the player's arrow)
/// points at. What it is pointed at and cannot pay for yet it earns first, keeping that price back; where
/// the tutorial points at nothing it can do, it plays by its usual habits (it leaves hiring to the guide).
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

    private bool InCourtGuide => _tutorial is { IsPlaying: true, CurrentTutorialId: TutorialSystem.COURT_REGION };

    /// <summary>
    /// What the guide asks the bot to pay for, which it keeps back from other purchases: the line under the
    /// finger, or the station for sale under an arrow (or the one an arrow showed last and it has not bought).
    /// </summary>
    private float MoneyKeptForTutorial()
    {
        if (!InTutorial) return 0f;
        var kept = _finger is { IsShown: true, Target: { } fingered } ? PriceOf(fingered) : 0f;
        var pointed = _targetArrow is { State: ArrowState.Show, Target: { } t } ? t
            : _playerArrow is { IsShowing: true, Target: { } p } ? p
            : _targetArrow?.LastTarget;
        if (pointed is not null && StationUnder(pointed) is { IsBought: false } station) kept = MathF.Max(kept, Remaining(station));
        return kept;
    }

    /// <summary>How long the bot looks at the button the finger shows before pressing it, as a newcomer reads it first.</summary>
    private const float FINGER_READ_SECONDS = 0.75f;

    private BaseButton? _fingerRead;
    private float _fingerReadFor;

    /// <summary>Presses the button under the finger once it has looked at it; true while it reads or presses (the bot then stands).</summary>
    private bool FollowTutorialFinger()
    {
        if (!InTutorial || _finger is not { IsShown: true, Target: { } target }) return false;
        if (_pressed is not null)
        {
            PlayWindows();
            return true;
        }
        var button = target.GetComponent<BaseButton>();
        if (button is null || !button.GameObject.ActiveInHierarchy || !button.Interactable)
        {
            _fingerRead = null;
            return false;
        }
        if (!ReferenceEquals(_fingerRead, button))
        {
            _fingerRead = button;
            _fingerReadFor = 0f;
        }
        _fingerReadFor += _world.Time.DeltaTime;
        if (_fingerReadFor < FINGER_READ_SECONDS) return true;
        _ui ??= Engine.UI.UIEventSystem.Of(_world);
        Press(button);
        if (_pressed is not null) _fingerRead = null;
        return _pressed is not null;
    }

    private static float PriceOf(Component button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UpgradeItemUI>() is { } item) return item.Price;
        return 0f;
    }

    /// <summary>The defendant waiting nearest to the player on <paramref name="bench"/>, as a newcomer walks up to the one the arrow shows.</summary>
    private Vector3? DefendantOn(ConvictedPoint bench)
    {
        if (_units is null || EscortFull()) return null;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var units = _units.GetAllUnit();
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i] is not { Owner: ConvictedPoint owner } unit || !ReferenceEquals(owner, bench) || !unit.CanStartTake()) continue;
            var d = Vector3.DistanceSquared(unit.Transform.Position, _player.Transform.Position);
            if (d >= bestDistance) continue;
            best = unit.Transform.Position;
            bestDistance = d;
        }
        return best;
    }

    private static BasePointView? StationUnder(Transform pointed)
    {
        for (var t = pointed; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<BasePointView>() is { } point) return point;
        return null;
    }

    private bool CanPayFor(Transform pointed)
    {
        if (StationUnder(pointed) is not { } point || point.IsBought) return true;
        var remaining = Remaining(point);
        return remaining <= 0f || remaining <= _game.Soft.Value;
    }

    /// <summary>Where the tutorial points the player now, or none.</summary>
    private Vector3? TutorialGuide()
    {
        if (!InTutorial) return null;
        if (_gameCamera is { IsMoving: true }) return null;
        // The finger waits on a hire it cannot pay for yet: earn first, then come back to the desk.
        if (_finger is { IsShown: true, Target: { } fingered } && PriceOf(fingered) > _game.Soft.Value) return null;
        // An arrow over a rioting prisoner means: calm him, which is done from his cell's riot spot.
        if (RiotToCalm() is { } riot) return riot;
        Vector3? guide = null;
        Transform? pointed = null;
        if (_targetArrow is { State: ArrowState.Show, Target: { } t }) pointed = t;
        else if (_playerArrow is { IsShowing: true, Target: { } p }) pointed = p;
        // The arrow showed a purchase a while ago and is gone: the bot remembers where, and buys it once it can.
        else if (_targetArrow?.LastTarget is { } last && StationUnder(last) is { IsBought: false } && CanPayFor(last)) pointed = last;
        // The finger waits on a button of a window that is closed now: back to where that window opened.
        else if (_finger is { IsShown: true, Target: { } waiting } && !waiting.GameObject.ActiveInHierarchy && _targetArrow?.LastTarget is { } desk) pointed = desk;
        // A purchase it cannot pay for yet: it goes and earns first, as a newcomer would.
        if (pointed is not null && !CanPayFor(pointed)) return null;
        guide = pointed?.Position;
        // Shown the defendants' bench: walk up to a defendant waiting there (he follows when touched).
        if (pointed is not null && StationUnder(pointed) is ConvictedPoint { IsBought: true } bench && DefendantOn(bench) is { } defendant) guide = defendant;
        // A purchase is made standing on its zone, wherever on the station the arrow hovers.
        if (pointed is not null && StationUnder(pointed) is { IsBought: false } station && ZoneOf(station) is { } zone) guide = zone;
        // Shown a machine with hands full of other things (a visitor's order): emptied at the bin first, as a player would.
        if (pointed is not null && StationUnder(pointed) is BaseGeneratorView machine && Fetch(machine.SpawnItemType, 1) is { } fetch) guide = fetch;
        if (guide is { } g)
        {
            SecondsFollowingTutorial += _world.Time.DeltaTime;
            return new Vector3(g.X, 0f, g.Z);
        }
        return null;
    }
}
