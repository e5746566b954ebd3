using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.UI;

/// <summary>A HUD button that opens a window; the skills button opens the skills window once one exists.</summary>
public sealed class MainWindowButton : BaseGamePlayElement
{
    [SerializeField] private BaseButton? _button = null;

    public BaseButton? Button => _button;

    /// <summary>Raised when the skills button is pressed (the skills window listens).</summary>
    public event Action? SkillsPressed;

    public override void Init(WindowsSystem windows)
    {
        _button ??= GetComponent<BaseButton>();
        _button?.SetCallback(OnPressedButton);
        base.Init(windows);
    }

    private void OnPressedButton()
    {
        if (Type == GamePlayElement.SkillsButton) SkillsPressed?.Invoke();
    }
}
