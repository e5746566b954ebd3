using StationKeeper.Engine.Container;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// Opens and closes the screen windows by their exact class. Windows that join the stack (most of them)
/// hold the player while open, and only one of them shows at a time: asking for a second while one is
/// open returns it unopened. Other windows either close every stacked window first or, when they are
/// made to, open over them (the HUD). The window last asked for is ticked every frame, Escape clicks the
/// open stacked window's close button, and HUD elements can be lifted above the windows and put back.
/// </summary>
public sealed class WindowsSystem : ITickableSystem
{
    // Only ever appended to (a window found stays where it is found): the bot keeps the windows it looked up.
    private readonly List<BaseWindow> _all = new();
    private readonly List<BaseWindow> _windowsStack = new();
    private readonly List<BaseGamePlayElement> _gamePlayElements = new();
    private readonly List<BaseWindow> _openOrder = new();
    private readonly Action<BaseWindow> _onWindowClosed;
    [Inject] private SceneData _sceneData = null!;
    [Inject] private World _world = null!;
    private BaseWindow? _openedWindow;
    private InputState? _input;

    public WindowsSystem() => _onWindowClosed = OnWindowClosed;

    /// <summary>A window was opened through the system.</summary>
    public event Action<BaseWindow>? WindowOpenedEvent;

    /// <summary>A window opened through the system has closed (once per close, after its animation).</summary>
    public event Action<BaseWindow>? WindowClosedEvent;

    /// <summary>Every window found, in hierarchy order.</summary>
    public IReadOnlyList<BaseWindow> All => _all;

    /// <summary>The window last asked for (it may be one that was not opened).</summary>
    public BaseWindow? OpenedWindow => _openedWindow;

    /// <summary>The open stacked window, or none.</summary>
    public BaseWindow? StackedWindow => _windowsStack.Count > 0 ? _windowsStack[0] : null;

    /// <summary>A stacked window is open.</summary>
    public bool IsWindowOpened() => _windowsStack.Count > 0;

    /// <summary>
    /// An open window holds the player where they stand: a stacked window (unless it lets the player walk,
    /// as the SWAT window does) or a modal one outside the stack (an advertisement).
    /// </summary>
    public bool IsPlayerHeld()
    {
        for (var i = 0; i < _openOrder.Count; i++)
        {
            var w = _openOrder[i];
            if (w.HoldsPlayer || (w.AddToOpenedStack && !w.LetsPlayerWalk)) return true;
        }
        return false;
    }

    /// <summary>Windows opened through the system and not closed yet, in the order they opened.</summary>
    public IReadOnlyList<BaseWindow> OpenWindows => _openOrder;

    /// <summary>Finds every window under the UI root (inactive ones included) and prepares it.</summary>
    public void InitWindows()
    {
        var root = _sceneData.UI;
        if (root is null) return;
        foreach (var window in root.GameObject.GetComponentsInChildren<BaseWindow>(includeInactive: true))
        {
            if (_all.Contains(window)) continue;
            AddWindow(window);
        }
    }

    /// <summary>Adds the first window of class T found under the scene (a window placed outside the UI root).</summary>
    public void AddWindow<T>() where T : BaseWindow
    {
        var window = _sceneData.GameObject.GetComponentInChildren<T>(includeInactive: true);
        if (window is null || _all.Contains(window)) return;
        AddWindow(window);
    }

    private void AddWindow(BaseWindow window)
    {
        _all.Add(window);
        window.Init();
    }

    /// <summary>Finds the HUD elements that can be lifted above the windows.</summary>
    public void InitGamePlayElements()
    {
        var root = _sceneData.UI;
        if (root is null) return;
        foreach (var element in root.GameObject.GetComponentsInChildren<BaseGamePlayElement>(includeInactive: true))
        {
            if (_gamePlayElements.Contains(element)) continue;
            element.Init(this);
            _gamePlayElements.Add(element);
        }
    }

    public void UpdateLocalization()
    {
        for (var i = 0; i < _all.Count; i++) _all[i].UpdateLocalization();
    }

    /// <summary>
    /// Opens the first window of exact class T with <paramref name="list"/> as its arguments. Returns none
    /// when there is no such window, when it is open (or opening) already or when it declines to open; returns it
    /// unopened when it is a stacked window and another stacked window is open.
    /// </summary>
    public T? OpenWindow<T>(params object[] list) where T : BaseWindow
    {
        var window = GetWindow<T>();
        _openedWindow = window;
        if (window is null || window.State == WindowState.Opened || window.IsOpening) return null;
        if (window.AddToOpenedStack)
        {
            if (_windowsStack.Count > 0 && !_windowsStack.Contains(window)) return window;
        }
        else if (!window.ToOpenedOverStack) CloseAllWindows();

        window.Closed -= _onWindowClosed;
        window.Closed += _onWindowClosed;
        if (!window.Open(list))
        {
            // A window that declines must not stay on the stack: it would hold the player for good.
            window.Closed -= _onWindowClosed;
            if (ReferenceEquals(_openedWindow, window)) _openedWindow = null;
            return null;
        }
        if (window.AddToOpenedStack && !_windowsStack.Contains(window)) _windowsStack.Add(window);
        if (!_openOrder.Contains(window)) _openOrder.Add(window);
        WindowOpenedEvent?.Invoke(window);
        return window;
    }

    /// <summary>The first window whose exact class is T.</summary>
    public T? GetWindow<T>() where T : BaseWindow
    {
        for (var i = 0; i < _all.Count; i++)
            if (_all[i].GetType() == typeof(T)) return (T)_all[i];
        return null;
    }

    public void CloseWindow<T>() where T : BaseWindow => CloseWindow(GetWindow<T>());

    /// <summary>Closes <paramref name="window"/> (nothing when absent or closed); it leaves the stack at once.</summary>
    public void CloseWindow(BaseWindow? window)
    {
        if (window is null || window.State == WindowState.Closed) return;
        if (ReferenceEquals(_openedWindow, window)) _openedWindow = null;
        _windowsStack.Remove(window);
        _openOrder.Remove(window);
        window.Close();
        ReopenStacked();
    }

    /// <summary>Closes every stacked window.</summary>
    public void CloseAllWindows()
    {
        var count = _windowsStack.Count;
        for (var i = 0; i < count && _windowsStack.Count > 0; i++) CloseWindow(_windowsStack[0]);
    }

    public BaseGamePlayElement? GetGamePlayElement(GamePlayElement element)
    {
        for (var i = 0; i < _gamePlayElements.Count; i++)
            if (_gamePlayElements[i].Type == element) return _gamePlayElements[i];
        return null;
    }

    /// <summary>Lifts the HUD elements of these kinds above the windows, where they stay on screen.</summary>
    public void MoveToOverlay(params GamePlayElement[] elements)
    {
        if (_sceneData.WindowsOverlay is not { } overlay) return;
        var overlayRect = UIRect.Of(overlay.GameObject);
        for (var i = 0; i < elements.Length; i++)
        {
            var element = GetGamePlayElement(elements[i]);
            if (element is null || ReferenceEquals(element.Transform.Parent, overlay)) continue;
            element.RectTransform.SetParentKeepingScreenPosition(overlayRect);
            element.GameObject.SetActive(true);
        }
    }

    /// <summary>Puts lifted HUD elements back where they were; a kind the HUD does not have is skipped.</summary>
    public void ReturnFromOverlay(params GamePlayElement[] elements)
    {
        for (var i = 0; i < elements.Length; i++) GetGamePlayElement(elements[i])?.RestorePosition();
    }

    public void Tick(float deltaTime)
    {
        if (EscapePressed()) CloseTopWindowByKey();
        _openedWindow?.Tick(deltaTime);
    }

    /// <summary>Escape: a click on the close button of the topmost open window that has one (not the HUD's).</summary>
    private void CloseTopWindowByKey()
    {
        for (var i = _openOrder.Count - 1; i >= 0; i--)
        {
            var w = _openOrder[i];
            if (!w.AddToOpenedStack && !w.HoldsPlayer) continue;
            if (w.State == WindowState.Opened && w.CloseButton is { } close && close.IsActiveAndEnabled) close.OnClick();
            return;
        }
    }

    private bool EscapePressed()
    {
        _input ??= _world.GetService<InputState>();
        return _input is not null && _input.IsKeyDown(Key.Escape);
    }

    private void OnWindowClosed(BaseWindow window)
    {
        window.Closed -= _onWindowClosed;
        _windowsStack.Remove(window);
        _openOrder.Remove(window);
        ReopenStacked();
        WindowClosedEvent?.Invoke(window);
    }

    private void ReopenStacked()
    {
        if (_windowsStack.Count > 0 && _windowsStack[0].State == WindowState.Closed) _windowsStack[0].Open([]);
    }
}
