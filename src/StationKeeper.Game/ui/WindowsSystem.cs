/*
 * Reports that no window is open and returns null for any window asked for, so callers must handle
 * a null result; the remaining methods, Tick included, change nothing.
 */
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>Opens, closes and stacks the screen windows.</summary>
public sealed class WindowsSystem : ITickableSystem
{
    /// <summary>Some stacked window is open.</summary>
    public bool IsWindowOpened() => false;

    public void InitWindows()
    {
    }

    public void InitGamePlayElements()
    {
    }

    public void UpdateLocalization()
    {
    }

    public T? OpenWindow<T>(params object[] list) where T : BaseWindow => null;

    public T? GetWindow<T>() where T : BaseWindow => null;

    public void CloseWindow<T>() where T : BaseWindow
    {
    }

    public void Tick(float deltaTime)
    {
    }
}
