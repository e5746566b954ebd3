namespace StationKeeper.Game.Core;

/// <summary>
/// A named numeric value owned by a system, station or unit. Never clamped: it may go negative when a
/// caller takes more than it holds.
/// </summary>
public class GameParam
{
    public event Action? UpdatedEvent;

    public IGameParam? Owner { get; private set; }
    public GameParamType Type { get; private set; }
    public float Value { get; private set; }

    /// <summary>Sets owner, kind and value without notification (also the pool's re-initialisation).</summary>
    public void Init(IGameParam owner, GameParamType type, float value)
    {
        Owner = owner;
        Type = type;
        Value = value;
    }

    /// <summary>Adds <paramref name="delta"/> and always notifies, even for zero.</summary>
    public void Change(float delta)
    {
        Value += delta;
        UpdatedEvent?.Invoke();
    }

    public virtual void SetValue(float value, bool updateEvent)
    {
        Value = value;
        if (updateEvent) UpdatedEvent?.Invoke();
    }

    public override string ToString() => $"{Type} = {Value}";
}
