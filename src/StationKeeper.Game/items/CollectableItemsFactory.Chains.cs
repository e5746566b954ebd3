using StationKeeper.Game.Core;

namespace StationKeeper.Game.Items;

// Several items at once: sweeps between storages and the chained collection that speeds up step by step.
public sealed partial class CollectableItemsFactory
{
    // ---- sweeps ----

    /// <summary>Up to <paramref name="count"/> items of the kind fly from one storage to another, highest first, 0.02 s apart.</summary>
    public void MoveItemsFromTo(IStorage from, IStorage to, GameParamType type, int count, bool despawn)
    {
        var list = RentCopyOf(GetItemFromParent(from, type));
        try
        {
            SortInPlaceByHeight(list);
            var n = Math.Min(list.Count, count);
            var fromPlayer = IsPlayer(from);
            for (var i = 0; i < n; i++)
            {
                var item = list[^1];
                if (fromPlayer) RestackIfNotTop(from, item);
                MoveItem(ItemBehaviorType.MoveJump, item, to, despawn, MOVE_ITEMS_SPEED * (i + 1));
                list.RemoveAt(list.Count - 1);
            }
        }
        finally { Return(list); }
    }

    /// <summary>Every item of <paramref name="to"/> (of the kind unless <see cref="GameParamType.None"/>) sweeps to the player, last first; nothing when the player is full.</summary>
    public void MoveItemsToPlayerFromPoint(IStorage to, GameParamType type, int count)
    {
        _collectIteration = 0;
        var player = _player;
        if (player is null || player.ItemIsFull()) return;
        var list = RentCopyOf(GetItemFromParent(to, type));
        try
        {
            for (int i = list.Count - 1, k = 0; i >= 0; i--, k++)
            {
                MoveItem(ItemBehaviorType.MoveJump, list[i], player, false, MOVE_ITEMS_SPEED * k);
                OnUpdateUIItem?.Invoke();
            }
        }
        finally { Return(list); }
    }

    /// <summary>
    /// Chained collection: the items fly to <paramref name="newParent"/> one per step, last first, each
    /// step sooner than the one before, until the list is empty or the player is full.
    /// </summary>
    public void MoveItemsToPlayer(List<CollectableItem> items, IStorage newParent, bool despawn, int playerCount)
    {
        if (!ReferenceEquals(items, _chainItems))
        {
            _chainItems.Clear();
            _chainItems.AddRange(items);
        }
        _chainParent = newParent;
        _chainDespawn = despawn;
        _chainPlayerCount = playerCount;
        MoveNextToPlayer();
    }

    private void MoveNextToPlayer()
    {
        if (_chainItems.Count == 0 || _chainParent is null) return;
        var item = _chainItems[^1];
        MoveItem(ItemBehaviorType.MoveJump, item, _chainParent, _chainDespawn, 0f);
        _collectIteration++;
        _chainItems.RemoveAt(_chainItems.Count - 1);
        _chainPlayerCount++;
        if (_player.ItemIsFull()) return;
        OnUpdateUIItem?.Invoke();
        var delay = MOVE_ITEMS_SPEED * MathF.Pow(INCREASE_ITEMS_SPEED, _collectIteration);
        InvokeSystem.StartInvoke(_chainStep, delay, false, _player);
    }

    /// <summary>Cancels the pending next step of a chained collection.</summary>
    public void CancelLastCollection()
    {
        InvokeSystem.CancelInvoke(_player, true);
    }
}
