namespace StationKeeper.Game.Systems;

/// <summary>One step of the loading pipeline: starts some work and tells when it has ended (maybe frames later).</summary>
public abstract class BaseComponent
{
    public event Action? OnEnd;

    public virtual void Init()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update(float deltaTime)
    {
    }

    public virtual void End() => OnEnd?.Invoke();
}
