using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Items;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Systems;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The built-in player bot. It plays only through the joystick a person uses (the input state's virtual
/// stick), reading the world to decide where to walk: it stands on a purchase zone it can afford until
/// the zone is bought, and otherwise walks to the nearest loose money. It never calls game logic.
/// </summary>
public sealed class Autoplay : ITickable
{
    /// <summary>Within this flat distance of a zone's centre the bot stands still.</summary>
    private const float ARRIVE_DISTANCE = 0.35f;

    private readonly World _world;
    private readonly InputState _input;
    private readonly PlayerView _player;
    private readonly PointsFactory _points;
    private readonly CollectableItemsFactory _items;
    private readonly GameSystem _game;

    public Autoplay(World world, PlayerView player, PointsFactory points, CollectableItemsFactory items, GameSystem game)
    {
        _world = world;
        _input = InputState.Install(world);
        _player = player;
        _points = points;
        _items = items;
        _game = game;
    }

    /// <summary>Where the bot walks now (none: it stands).</summary>
    public Vector3? Target { get; private set; }

    /// <summary>Starts the bot in the session's world; it runs every frame from now on.</summary>
    public static Autoplay Start(DiContainer container)
    {
        var world = container.Resolve<World>();
        var bot = new Autoplay(world, container.Resolve<PlayerView>(), container.Resolve<PointsFactory>(),
            container.Resolve<CollectableItemsFactory>(), container.Resolve<GameSystem>());
        world.AddTickable(bot);
        return bot;
    }

    public void Tick()
    {
        if (_game.GamePaused || _player.World is null)
        {
            _input.ClearVirtualStick();
            return;
        }
        Target = ChooseTarget();
        _input.SetVirtualStick(Target is { } target ? Steer(target) : Vector2.Zero);
    }

    private Vector3? ChooseTarget()
    {
        var zone = AffordableZone();
        if (zone is not null) return zone;
        return NearestLooseMoney();
    }

    /// <summary>The nearest purchase zone not yet bought whose remaining price the balance covers.</summary>
    private Vector3? AffordableZone()
    {
        var soft = _game.Soft.Value;
        var here = _player.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var points = _points.GetPoints();
        for (var i = 0; i < points.Count; i++)
        {
            if (points[i] is not BuyPointView zone || zone.IsBought || !zone.GameObject.ActiveInHierarchy) continue;
            var remaining = Remaining(zone);
            if (remaining <= 0f || remaining > soft) continue;
            var position = zone.Transform.Position;
            var d = Vector3.DistanceSquared(position, here);
            if (d >= bestDistance) continue;
            best = position;
            bestDistance = d;
        }
        return best;
    }

    private static float Remaining(BasePointView point)
    {
        var total = 0f;
        for (var i = 0; i < point.Prices.Count; i++)
        {
            var price = point.Prices[i];
            if (price.Level == point.Level && !price.IsCompleted) total += price.Target - price.Current;
        }
        return total;
    }

    private Vector3? NearestLooseMoney()
    {
        var here = _player.Transform.Position;
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var items = _items.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsMoney || !item.ColliderEnabled || item.Move) continue;
            var d = Vector3.DistanceSquared(item.Transform.Position, here);
            if (d >= bestDistance) continue;
            best = item.Transform.Position;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The joystick direction that walks the player toward <paramref name="target"/>; zero when there.</summary>
    private Vector2 Steer(Vector3 target)
    {
        var delta = MathUtil.Flat(target - _player.Transform.Position);
        if (delta.Length() < ARRIVE_DISTANCE) return Vector2.Zero;
        var local = Vector3.Transform(Vector3.Normalize(delta), Quaternion.Inverse(_player.CameraRotation));
        return new Vector2(local.X, local.Z);
    }
}
