using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>The scripted tutorial. For now it only knows whether it plays and hears actions.</summary>
public class TutorialSystem
{
    public bool IsPlaying { get; set; }

    public virtual void Init()
    {
    }

    public virtual void OnAction(GameEvents gameEvent, object[] list) { }
}
