using StationKeeper.Engine.Container;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>Loading step: restores flags and game parameters from the save, then tells the tutorial.</summary>
public sealed class SaveLoaderComponent : BaseComponent
{
    [Inject] private SaveSystem _saveSystem = null!;
    [Inject] private AppEventProvider _events = null!;

    public override void Start()
    {
        _saveSystem.Load();
        _events.TriggerEvent(AppEventType.Tutorial, GameEvents.SaveLoaded);
        End();
    }
}
