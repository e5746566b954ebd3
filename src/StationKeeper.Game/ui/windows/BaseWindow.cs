using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// The base of every screen window. A window is placed in the scene in advance and kept inactive; the
/// window system opens and closes it. Opening and closing play the window's animations on unscaled time
/// (a pop of the panel named "Window" unless the designer gave others); <see cref="Opened"/> and
/// <see cref="Closed"/> are raised once each, when the last of those animations has ended. A close button
/// found among the children closes the window, and a backdrop clicks that close button.
/// </summary>
public class BaseWindow : BaseUIView
{
    /// <summary>The child whose rectangle is the animated panel.</summary>
    public const string INNER_WINDOW = "Window";

    [SerializeField] protected bool _addToOpenedStack = true;
    [SerializeField] protected bool _toOpenedOverStack;
    [SerializeField] protected bool _ignoreAnimations;
    [SerializeField] protected bool _holdsPlayer;
    [SerializeField] protected bool _letsPlayerWalk;
    [Inject] protected SceneData SceneData = null!;

    private readonly List<UIAnimation> _windowAnimations = new();
    private readonly Action _onOpenAnimationDone;
    private readonly Action _onCloseAnimationDone;
    private WindowState _state = WindowState.Closed;
    private UIRect? _windowRect;
    private CloseWindowButton? _closeButton;
    private WindowBack? _windowBack;
    private int _animationsRunning;
    private bool _initialised;
    private bool _opening;

    public BaseWindow()
    {
        _onOpenAnimationDone = OnOpenAnimationDone;
        _onCloseAnimationDone = OnCloseAnimationDone;
    }

    /// <summary>Raised once the window is fully shown.</summary>
    public event Action<BaseWindow>? Opened;

    /// <summary>Raised once the window is fully hidden.</summary>
    public event Action<BaseWindow>? Closed;

    public WindowState State => _state;

    /// <summary>Playing its open animation (asking again would only restart it).</summary>
    public bool IsOpening => _state == WindowState.PlayingAnim && _opening;

    /// <summary>The window joins the one-deep stack of windows that hold the player.</summary>
    public bool AddToOpenedStack => _addToOpenedStack;

    /// <summary>A window outside the stack that opens over whatever is open instead of closing it.</summary>
    public bool ToOpenedOverStack => _toOpenedOverStack;

    /// <summary>A window outside the stack that still holds the player while open (an advertisement).</summary>
    public bool HoldsPlayer => _holdsPlayer;

    /// <summary>A stacked window the player keeps walking under (the SWAT mission window).</summary>
    public bool LetsPlayerWalk => _letsPlayerWalk;

    public CloseWindowButton? CloseButton => _closeButton;
    public WindowBack? Back => _windowBack;
    public UIRect? WindowRect => _windowRect;
    public IReadOnlyList<UIAnimation> Animations => _windowAnimations;
    public bool IsInitialised => _initialised;

    /// <summary>Once, when the window system finds the window: close button, backdrop, animations; then the window hides.</summary>
    public virtual void Init()
    {
        _initialised = true;
        _state = WindowState.Closed;
        _closeButton = GetComponentInChildren<CloseWindowButton>(includeInactive: true);
        _windowBack = GetComponentInChildren<WindowBack>(includeInactive: true);
        if (!_ignoreAnimations) CollectAnimations();
        _windowRect = FindInnerWindow();
        if (_closeButton is not null)
        {
            _closeButton.Callback = CloseFromButton;
            if (_windowBack is not null) _windowBack.Init(_closeButton);
        }
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the window with <paramref name="list"/> as its arguments (each window reads its own). Returns
    /// false when the window declines to open; a window that declines stays as it was.
    /// </summary>
    public virtual bool Open(object[] list)
    {
        GameObject.SetActive(true);
        _opening = true;
        if (_windowAnimations.Count == 0)
        {
            _animationsRunning = 0;
            OnOpened();
            return true;
        }
        _state = WindowState.PlayingAnim;
        _animationsRunning = _windowAnimations.Count;
        for (var i = 0; i < _windowAnimations.Count; i++) _windowAnimations[i].PlayOpen(_windowRect, _onOpenAnimationDone);
        return true;
    }

    /// <summary>Hides the window after its close animations.</summary>
    public virtual void Close()
    {
        _opening = false;
        if (_windowAnimations.Count == 0 || !GameObject.ActiveInHierarchy)
        {
            StopAnimations();
            OnClosed();
            return;
        }
        _state = WindowState.PlayingAnim;
        _animationsRunning = _windowAnimations.Count;
        for (var i = 0; i < _windowAnimations.Count; i++) _windowAnimations[i].PlayClose(_windowRect, _onCloseAnimationDone);
    }

    /// <summary>Rewrites the window's texts in the current language.</summary>
    public virtual void UpdateLocalization()
    {
    }

    /// <summary>Called every frame while this is the window last asked for.</summary>
    public virtual void Tick(float deltaTime)
    {
    }

    /// <summary>What the close button and the backdrop do (Escape clicks the close button too).</summary>
    protected virtual void CloseFromButton() => Close();

    private void OnOpenAnimationDone()
    {
        if (--_animationsRunning > 0) return;
        OnOpened();
    }

    private void OnCloseAnimationDone()
    {
        if (--_animationsRunning > 0) return;
        OnClosed();
    }

    private void OnOpened()
    {
        _state = WindowState.Opened;
        Opened?.Invoke(this);
    }

    private void OnClosed()
    {
        GameObject.SetActive(false);
        _state = WindowState.Closed;
        Closed?.Invoke(this);
    }

    private void StopAnimations()
    {
        for (var i = 0; i < _windowAnimations.Count; i++) _windowAnimations[i].Stop();
        _animationsRunning = 0;
    }

    private void CollectAnimations()
    {
        _windowAnimations.Clear();
        GameObject.GetComponentsInChildren(true, _windowAnimations);
        if (_windowAnimations.Count > 0) return;
        var template = SceneData.GameObject.GetComponentInChildren<UIScaleAnimation>(includeInactive: true);
        var anim = GameObject.AddComponent<UIScaleAnimation>();
        if (template is not null)
        {
            anim.DurationShow = template.DurationShow;
            anim.DurationHide = template.DurationHide;
            anim.EaseShow = template.EaseShow;
            anim.EaseHide = template.EaseHide;
            anim.ShowStartScale = template.ShowStartScale;
            anim.HideEndScale = template.HideEndScale;
        }
        _windowAnimations.Add(anim);
    }

    private UIRect? FindInnerWindow()
    {
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == INNER_WINDOW) return UIRect.Of(child.GameObject);
        }
        return null;
    }
}
