/*
 * Wires three buttons once in Init: Continue closes the window through WindowsSystem, while the
 * two links go to WebLinks and leave the window open. UpdateLocalization fills the texts
 * separately, and a label or button that is not assigned is skipped.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The privacy notice: the terms and privacy links, and Continue to accept and close it.</summary>
public sealed class PrivacyPolicyWindow : BaseWindow
{
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _text = null;
    [SerializeField] private BaseButton? _continueButton = null;
    [SerializeField] private BaseButton? _termsButton = null;
    [SerializeField] private BaseButton? _privacyButton = null;
    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private WindowsSystem _windows = null!;

    public BaseButton? ContinueButton => _continueButton;
    public BaseButton? TermsButton => _termsButton;

    public override void Init()
    {
        _continueButton?.SetCallback(() => _windows.CloseWindow(this));
        // The link is read at press time, not here. WebLinks accepts only absolute http or https
        // addresses; a blank or other value logs a warning, and the window stays as it is.
        _termsButton?.SetCallback(() => WebLinks.Open(World, _projectSettings.TermsLink));
        _privacyButton?.SetCallback(() => WebLinks.Open(World, _projectSettings.PrivacyLink));
        base.Init();
    }

    public override void UpdateLocalization()
    {
        if (_title is not null) _title.Text = PrettyPrint.ToLocalized("PRIVACY_TITLE");
        if (_text is not null) _text.Text = PrettyPrint.ToLocalized("PRIVACY_TEXT");
        _continueButton?.SetText(PrettyPrint.ToLocalized("CONTINUE_BUTTON_TEXT"));
        _termsButton?.SetText(PrettyPrint.ToLocalized("TERMS_BUTTON_TEXT"));
        _privacyButton?.SetText(PrettyPrint.ToLocalized("PRIVACY_BUTTON_TEXT"));
    }
}
