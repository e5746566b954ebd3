/*
 * Turns a RewardWindowData into texts and two one-shot buttons. Open resets what the last reward
 * left, fills the window through UpdateInfo and applies the close lock before the base class opens
 * it. Each button takes its callback, clears both, calls it and closes, so one opening pays at
 * most one of the two rewards. The lock is checked only in CloseFromButton; the reward buttons
 * call Close directly and so get out of a locked window.
 */
using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// The confirmation window of every reward: a free button and an advertisement button, with a title and
/// texts that depend on the advertisement placement. The first boost, reward case and VIP prisoner are
/// free: the advertisement button then carries no advertisement icon and the window cannot be closed.
/// </summary>
public sealed class RewardWindow : BaseWindow
{
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _subTitle = null;
    [SerializeField] private BaseButton? _getButton = null;
    [SerializeField] private BaseButton? _adButton = null;
    [SerializeField] private UIImage? _icon = null;
    [Inject] private GameBalanceConfigs _balance = null!;
    [Inject] private GameResources _resources = null!;
    [Inject] private GameFlags _flags = null!;

    private RewardWindowData? _data;
    private Action? _getRewardCallback;
    private Action? _getAdRewardCallback;
    private bool _lockClose;

    public RewardWindowData? Data => _data;
    public BaseButton? GetButton => _getButton;
    public BaseButton? AdButton => _adButton;
    public string Title => _title?.Text ?? "";
    public string SubTitle => _subTitle?.Text ?? "";
    public string GetButtonText => _getButton?.FirstText ?? "";
    public string AdButtonText => _adButton?.FirstText ?? "";

    /// <summary>The window cannot be closed without taking the reward.</summary>
    public bool IsCloseLocked => _lockClose;

    public override void Init()
    {
        _getButton?.SetCallback(GetReward);
        _adButton?.SetCallback(GetAdReward);
        base.Init();
    }

    public override bool Open(object[] list)
    {
        // An empty list is refused before Reset, so the last reward stays in place; a first
        // argument of the wrong type is refused after it, leaving no data and no callbacks.
        if (list.Length == 0) return false;
        Reset();
        if (list[0] is not RewardWindowData data) return false;
        _data = data;
        UpdateInfo();
        if (data.LockClose)
        {
            // Reset has just unlocked the window and shown the close button, so the lock has to
            // come after it.
            _lockClose = true;
            CloseButton?.GameObject.SetActive(false);
        }
        return base.Open(list);
    }

    public void Reset()
    {
        _data = null;
        _getRewardCallback = null;
        _getAdRewardCallback = null;
        _lockClose = false;
        ShowGetButton();
        ShowAdButton();
        CloseButton?.GameObject.SetActive(true);
    }

    public void GetReward()
    {
        // The copy lets both callbacks be cleared before the call, so a press made while it runs
        // finds nothing to pay. A null callback pays nothing, yet the window still closes.
        var callback = _getRewardCallback;
        ForgetCallbacks();
        callback?.Invoke();
        Close();
    }

    public void GetAdReward()
    {
        var callback = _getAdRewardCallback;
        ForgetCallbacks();
        callback?.Invoke();
        Close();
    }

    public void HideGetButton() => _getButton?.SetState(false);
    public void ShowGetButton() => _getButton?.SetState(true);
    public void HideAdButton() => _adButton?.SetState(false);
    public void ShowAdButton() => _adButton?.SetState(true);
    public BaseButton? GetTutorialButton() => _adButton;

    /// <summary>A locked window ignores its close button, its backdrop and Escape.</summary>
    protected override void CloseFromButton()
    {
        if (_lockClose) return;
        // Leaving by the close button gives up both rewards, not only the advertisement one.
        ForgetCallbacks();
        base.CloseFromButton();
    }

    /// <summary>A button pays at most once: a second press during the close animation finds nothing to call.</summary>
    private void ForgetCallbacks()
    {
        _getRewardCallback = null;
        _getAdRewardCallback = null;
    }

    private void UpdateInfo()
    {
        var data = _data!;
        // Default button texts, which some placements below replace: a BaseReward of 50 gives +50
        // and the Soft sprite.
        _getButton?.SetText(Format("+{0}<sprite name=Soft>", data.BaseReward));
        _adButton?.SetText(Format("<sprite name=Ad>+{0}<sprite name=Soft>", data.AdReward));
        if (_icon is not null) _icon.Sprite = _resources.GetSprite(data.IconName);
        var title = "";
        var subTitle = "";
        switch (data.Placement)
        {
            case AdPlacement.BoostSpeedUp:
                title = "Speed boost!";
                subTitle = "You will be able to run faster";
                SetBoostAdText();
                break;
            case AdPlacement.BoostIncome:
                title = "x2 Income";
                subTitle = "Your income will double";
                SetBoostAdText();
                break;
            case AdPlacement.BoostPrisoner:
                title = "VIP prisoners";
                subTitle = "Special prisoners will come to you";
                SetBoostAdText();
                break;
            case AdPlacement.RewardedCase:
                title = "Money Case!";
                subTitle = "Take the Money Reward!";
                // The advertisement sprite appears only once the FreeRewardedCase flag is set;
                // until then the same amount is shown without it.
                _adButton?.SetText(Format(_flags.Has(GameFlag.FreeRewardedCase) ? "<sprite name=Ad>+{0}<sprite name=Soft>" : "+{0}<sprite name=Soft>", data.AdReward));
                break;
            case AdPlacement.VIPPrisoner:
                title = "VIP prisoner";
                // AdReward is a multiplier here, not an amount: with a SoftValue of 20, an
                // AdReward of 5 reads 100.
                subTitle = Format("VIP Prisoner gives you {0}<sprite name=Soft>", _balance.DefaultBalance.SoftValue * data.AdReward);
                _adButton?.SetText(_flags.Has(GameFlag.FreeVIPPrisoner) ? "<sprite name=Ad>Get" : "Get");
                break;
            case AdPlacement.RewardPoint:
                // This placement keeps the default advertisement button text set above.
                title = "Auto-income";
                subTitle = "Increase your Income x3";
                break;
        }
        if (_title is not null) _title.Text = title;
        // A subtitle in the data wins over the placement's own; a placement without a case leaves
        // the title empty.
        if (_subTitle is not null) _subTitle.Text = data.SubTitle.Length > 0 ? data.SubTitle : subTitle;
        _getRewardCallback = data.GetRewardCallback;
        _getAdRewardCallback = data.GetAdRewardCallback;
    }

    private void SetBoostAdText() => _adButton?.SetText(_flags.Has(GameFlag.FreeBoost) ? "<sprite name=Ad>Get" : "Get");

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the device's language: 2.5 reads 2.5,
    /// not 2,5.
    /// </summary>
    private static string Format(string format, float value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
