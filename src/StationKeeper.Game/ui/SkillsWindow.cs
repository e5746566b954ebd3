/*
 * Readies the skill lines and lets the HUD's buttons open the window that holds them. Init
 * prepares each line and subscribes one kept delegate to the buttons found under the scene's UI
 * root. A press then asks the windows system for this window, and Open redraws the lines before
 * the base class opens it. Destruction unsubscribes from the same button list.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>The skills window: capacity levels for money; opened by the HUD's skills button.</summary>
public sealed class SkillsWindow : BaseWindow
{
    [SerializeField] private SkillsWindowItem[] _items = [];

    [Inject] private WindowsSystem _windows = null!;

    private Action? _onSkillsPressed;
    private readonly List<MainWindowButton> _buttons = new();

    public IReadOnlyList<SkillsWindowItem> Items => _items;

    public override void Init()
    {
        for (var i = 0; i < _items.Length; i++) _items[i].Init();
        _onSkillsPressed ??= OpenFromHud;
        _buttons.Clear();
        if (SceneData.UI is { } ui) ui.GameObject.GetComponentsInChildren(true, _buttons);
        for (var i = 0; i < _buttons.Count; i++)
        {
            // Removing first leaves one subscription per button when Init runs again; removing a
            // handler that is not there does nothing.
            _buttons[i].SkillsPressed -= _onSkillsPressed;
            _buttons[i].SkillsPressed += _onSkillsPressed;
        }
        base.Init();
    }

    private void OpenFromHud() => _windows.OpenWindow<SkillsWindow>();

    public override bool Open(object[] list)
    {
        for (var i = 0; i < _items.Length; i++) _items[i].Redraw();
        return base.Open(list);
    }

    protected override void OnDestroyed()
    {
        if (_onSkillsPressed is not null)
            for (var i = 0; i < _buttons.Count; i++) _buttons[i].SkillsPressed -= _onSkillsPressed;
        base.OnDestroyed();
    }
}
