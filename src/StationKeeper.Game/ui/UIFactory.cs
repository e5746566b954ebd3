namespace StationKeeper.Game.UI;

/// <summary>Spawns world-space UI pieces.</summary>
public sealed class UIFactory
{
    public void Init()
    {
    }

    /// <summary>A short message floating up the screen (the pieces themselves come with the world-space UI).</summary>
    public void SpawnMessage(string text) => OnMessage?.Invoke(text);

    /// <summary>A message was asked for: its text.</summary>
    public event Action<string>? OnMessage;
}
