namespace StationKeeper.Game.Core;

/// <summary>The player's persistent one-off facts, in the order they were set, without duplicates.</summary>
public sealed class GameFlags
{
    private readonly List<GameFlag> _flags = new();

    /// <summary>Raised with the flag and its new value when <see cref="Set"/> changes it.</summary>
    public event Action<GameFlag, bool>? FlagChange;

    public bool Has(GameFlag flag) => _flags.Contains(flag);

    public void Set(GameFlag flag, bool value)
    {
        if (value)
        {
            if (_flags.Contains(flag)) return;
            _flags.Add(flag);
            FlagChange?.Invoke(flag, true);
        }
        else if (_flags.Remove(flag))
        {
            FlagChange?.Invoke(flag, false);
        }
    }

    /// <summary>Removes the flag without notification.</summary>
    public void RemoveFlag(GameFlag flag) => _flags.Remove(flag);

    /// <summary>Removes every flag without notification.</summary>
    public void Clear() => _flags.Clear();

    /// <summary>The live list (read by the save).</summary>
    public List<GameFlag> GetAllFlags() => _flags;
}
