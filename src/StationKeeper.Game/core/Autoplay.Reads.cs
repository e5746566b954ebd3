using System.Numerics;
using StationKeeper.Game.Stations;

namespace StationKeeper.Game.Core;

/// <summary>
/// What the bot reads of the world several times while it decides — the cheapest station for sale, the money
/// kept back for the next hire, the upgrades bought, the nearest zone it can afford, the desk it would visit,
/// the SWAT van's next step, a free judge, what the player carries — is worked out once a round and kept for
/// the rest of it. A round is one frame's decision: the world does not change while the bot decides, only
/// between frames or when the bot clicks, and both start a new round. Only reads that look at the world alone
/// are kept; whatever the bot's own state feeds stays worked out each time.
/// </summary>
public sealed partial class Autoplay
{
    private int _round;

    private Kept<float> _cheapestStation;
    private Kept<float> _cheapestOpener;
    private Kept<float> _keptForStaff;
    private Kept<int> _upgradesBought;
    private Kept<Vector3?> _affordableZone;
    private Kept<Vector3?> _cellForFollowers;
    private Kept<bool> _anyCellWithRoom;
    private Kept<(GameParamType Type, Vector3 Desk)?> _deskToHire;
    private Kept<(GameParamType Type, Vector3 Desk)?> _deskToUpgrade;
    private Kept<Vector3?> _swatErrand;
    private Kept<Vector3?> _convictedToFetch;
    private Kept<JudgePoint?> _freeJudge;
    /// <summary>The staff desk of each room, by room number (the rooms are 1 to 3).</summary>
    private readonly Kept<Vector3?>[] _deskOf = new Kept<Vector3?>[4];
    private Kept<bool> _handsFull;
    private Kept<bool> _escortFull;
    private int[] _carried = [];
    private int _carriedTotal;
    private int _carriedRound;

    /// <summary>Everything kept from the last round is looked at again from now on.</summary>
    private void NewRound() => _round++;

    /// <summary>Items of <paramref name="kind"/> the player carries (of every kind for none).</summary>
    private int Carried(GameParamType kind)
    {
        if (_carriedRound != _round)
        {
            // One look at what the player holds gives the count of every kind.
            Array.Clear(_carried);
            _carriedTotal = 0;
            var held = _items.GetParentItems(_items.Player);
            for (var i = 0; i < held.Count; i++)
            {
                var k = (int)held[i].Type;
                if (k >= _carried.Length) Array.Resize(ref _carried, k + 1);
                _carried[k]++;
                _carriedTotal++;
            }
            _carriedRound = _round;
        }
        if (kind == GameParamType.None) return _carriedTotal;
        var kindIndex = (int)kind;
        return kindIndex >= 0 && kindIndex < _carried.Length ? _carried[kindIndex] : 0;
    }

    /// <summary>The player's hands hold all the items they can.</summary>
    private bool HandsFull() => _handsFull.Has(_round, out var kept) ? kept : _handsFull.Keep(_round, _player.ItemIsFull());

    /// <summary>The player leads as many units as it can.</summary>
    private bool EscortFull() => _escortFull.Has(_round, out var kept) ? kept : _escortFull.Keep(_round, _player.CriminalIsFull());

    /// <summary>A value read in one round (rounds count from 1, so a fresh one holds nothing).</summary>
    private struct Kept<T>
    {
        private int _round;
        private T _value;

        public readonly bool Has(int round, out T value)
        {
            value = _value;
            return _round == round;
        }

        public T Keep(int round, T value)
        {
            _round = round;
            _value = value;
            return value;
        }
    }
}
