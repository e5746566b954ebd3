using System.Numerics;
using StationKeeper.Game.Stations;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.Core;

/// <summary>
/// The bot's riot sense: a prisoner rioting in a cell is calmed by stepping onto the cell's riot spot and
/// standing still. A riot that starts while the bot already stands there (it stayed after calming the last
/// one) waits for a step in: the bot steps out and back in, as a player would.
/// </summary>
public sealed partial class Autoplay
{
    /// <summary>The riot spot of the nearest cell whose prisoner riots.</summary>
    private Vector3? RiotToCalm()
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var cells = Cells();
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not { CurrentPrisoner: { EmojiState: EmotionState.Angry }, AggressiveZone: { } zone } || !zone.GameObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(zone.Transform.Position, _player.Transform.Position);
            if (d >= bestDistance) continue;
            best = zone.Transform.Position;
            bestDistance = d;
        }
        return best is { } spot ? Reenter(spot) : null;
    }
}
