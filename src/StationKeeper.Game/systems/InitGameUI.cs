using StationKeeper.Engine.Container;
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Systems;

/// <summary>Loading step: finds and prepares the windows, then the world-space UI.</summary>
public sealed class InitGameUI : BaseComponent
{
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private UIFactory _uiFactory = null!;

    public override void Start()
    {
        _windows.InitWindows();
        _windows.InitGamePlayElements();
        _windows.UpdateLocalization();
        _uiFactory.Init();
        End();
    }
}
