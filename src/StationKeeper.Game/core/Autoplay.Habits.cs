using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's habits in play: the errands that compete (serve a register, collect a tray, buy what it can
/// afford) are taken in an order of its own that changes now and then, and it stands a moment when one
/// errand is done before walking off to the next, as a person does. Both follow the bot's seed.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>A new target at least this far from the last one is a new errand (the bot reacts to it first).</summary>
    private const float NEW_ERRAND_DISTANCE = 1f;

    private const int SERVE = 0, COLLECT = 1, BUY = 2;

    /// <summary>Standing this long in a cell's hand-over zone with a follower left over, the bot steps out and back in.</summary>
    private const float HAND_OVER_PATIENCE = 3f;
    private const float STEP_OUT_DISTANCE = 2.5f;
    private const float STEP_OUT_SECONDS = 2f;

    private float _standingAtCell;
    private Vector3? _stepOut;
    private float _stepOutLeft;

    private readonly int[] _errandOrder = [SERVE, COLLECT, BUY];
    private BotHabits? _habits;
    private float _orderLeft;
    private float _reactionLeft;
    private Vector3? _errand;

    /// <summary>The bot's habits; without them it plays in its plain order and reacts at once.</summary>
    public BotHabits? Habits
    {
        get => _habits;
        set
        {
            _habits = value;
            _orderLeft = 0f;
        }
    }

    /// <summary>The competing errands in the bot's present order of preference; the first that has work wins.</summary>
    private Vector3? ErrandInOrder()
    {
        if (_habits is not null)
        {
            _orderLeft -= _world.Time.DeltaTime;
            if (_orderLeft <= 0f)
            {
                _habits.Shuffle(_errandOrder);
                _orderLeft = _habits.OrderSeconds();
            }
        }
        for (var i = 0; i < _errandOrder.Length; i++)
        {
            var target = _errandOrder[i] switch
            {
                SERVE => RegisterToServe(),
                COLLECT => TrayToCollect(),
                _ => AffordableZone() ?? UpgradeAsBuyingErrand(),
            };
            if (target is not null) return target;
        }
        return null;
    }

    /// <summary>
    /// An upgrade to buy when buying is the bot's errand and no station is in reach; not while it saves for a
    /// room for sale (then upgrades wait until nothing else is to be done).
    /// </summary>
    private Vector3? UpgradeAsBuyingErrand() => InTutorial || CheapestOpenerForSale() > 0f ? null : StaffDeskToUpgrade();

    /// <summary>Seconds after a buying turn ends before the next one comes ahead of the rooms' errands.</summary>
    private const float BUY_TURN_SECONDS = 20f;

    private double _buyTurnAt;
    private Vector3? _buying;
    private bool _buyingDone;

    /// <summary>
    /// A purchase the money covers, ahead of the rooms' errands: once the court, the visitors and the reward
    /// stations keep the bot busy, its money would otherwise pile up with cells, hires and upgrades left
    /// unbought. One purchase a turn (a desk visit may take several lines), then the other errands get twenty
    /// seconds before the next turn. Not in a guide: the guide paces its own purchases.
    /// </summary>
    private Vector3? BuyingTurn()
    {
        if (InTutorial) return null;
        if (_buying is null)
        {
            if (_world.Time.Time < _buyTurnAt) return null;
            _buyingDone = false;
        }
        var target = _buyingDone ? null : StaffDeskToHire() ?? DeskErrandUnderWay() ?? AffordableZone() ?? UpgradeAsBuyingErrand();
        if (_buying is { } last && (target is not { } next || Vector3.DistanceSquared(next, last) > 0.01f))
        {
            // What the turn went for is bought (or out of reach now): the other errands come first for a while.
            _buying = null;
            _buyingDone = false;
            _buyTurnAt = _world.Time.Time + BUY_TURN_SECONDS;
            return null;
        }
        _buying = target;
        return target;
    }

    /// <summary>Where the bot walks now, given what it would choose: it reacts to a new errand first, and it does not wait forever in a cell's doorway.</summary>
    private Vector3? Decide(Vector3? chosen) => AfterReaction(StepOutOfDoorway(StepOffDesk(chosen)));

    /// <summary>Standing this long on a staff desk it wants to buy at without its window opening, the bot steps off and back on.</summary>
    private const float DESK_PATIENCE = 4f;

    private float _standingAtDesk;

    /// <summary>
    /// A staff desk opens its window only as the player steps onto it: the bot that comes back to a desk it
    /// never left (its window closed after an earlier purchase) steps off it and back on, as a person would.
    /// </summary>
    private Vector3? StepOffDesk(Vector3? chosen)
    {
        if (chosen is not { } target || _wishDesk is not { } desk || Vector3.DistanceSquared(target, desk) > 0.0001f
            || MathUtil.Flat(target - _player.Transform.Position).Length() >= ARRIVE_DISTANCE)
        {
            _standingAtDesk = 0f;
            return chosen;
        }
        _standingAtDesk += _world.Time.DeltaTime;
        if (_standingAtDesk < DESK_PATIENCE) return chosen;
        _standingAtDesk = 0f;
        // Off toward the middle of the level, where there is floor.
        var away = MathUtil.Flat(-target);
        away = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.UnitX;
        _stepOut = target + away * STEP_OUT_DISTANCE;
        _stepOutLeft = STEP_OUT_SECONDS;
        return _stepOut;
    }

    /// <summary>
    /// A cell takes followers as the player walks into its doorway (or as one walks out past the player): a
    /// follower that arrives late is only handed over on the next entry, so after a while of waiting the bot
    /// steps back out, away from that follower, and comes back, as a person would.
    /// </summary>
    private Vector3? StepOutOfDoorway(Vector3? chosen)
    {
        var dt = _world.Time.DeltaTime;
        if (_stepOut is { } outside)
        {
            _stepOutLeft -= dt;
            if (_stepOutLeft > 0f && MathUtil.Flat(outside - _player.Transform.Position).Length() >= ARRIVE_DISTANCE) return outside;
            _stepOut = null;
        }
        if (chosen is not { } target || MathUtil.Flat(target - _player.Transform.Position).Length() >= ARRIVE_DISTANCE
            || CellForFollowers() is not { } cell || Vector3.DistanceSquared(cell, target) > 0.0001f)
        {
            _standingAtCell = 0f;
            return chosen;
        }
        _standingAtCell += dt;
        if (_standingAtCell < HAND_OVER_PATIENCE) return chosen;
        _standingAtCell = 0f;
        var away = MathUtil.Flat(target - LastFollowerPosition());
        // A follower right in the doorway gives no direction: the bot steps toward the middle of the level instead.
        if (away.LengthSquared() <= 0.25f) away = MathUtil.Flat(-target);
        away = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.UnitX;
        _stepOut = target + away * STEP_OUT_DISTANCE;
        _stepOutLeft = STEP_OUT_SECONDS;
        return _stepOut;
    }

    private Vector3 LastFollowerPosition()
    {
        var followers = _units?.GetAllUnitsFromPlayer();
        return followers is { Count: > 0 } ? followers[^1].Transform.Position : Vector3.Zero;
    }

    /// <summary>The target to walk to now: none while the bot is still taking in a new errand.</summary>
    private Vector3? AfterReaction(Vector3? target)
    {
        if (_habits is null) return target;
        // A person takes a moment when one errand is done and the next begins (not when a better target shows
        // up on the way): the pause comes when the last errand was reached, or there was none.
        if (target is { } t && (_errand is not { } last
            || Vector3.DistanceSquared(t, last) > NEW_ERRAND_DISTANCE * NEW_ERRAND_DISTANCE && MathUtil.Flat(last - _player.Transform.Position).Length() < ARRIVE_DISTANCE * 2f))
            _reactionLeft = _habits.ReactionSeconds();
        _errand = target;
        if (_reactionLeft <= 0f) return target;
        _reactionLeft -= _world.Time.DeltaTime;
        return null;
    }
}
