using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>The end of a level: the money reward, and Play to take it and go on to the next level.</summary>
public sealed class VictoryWindow : BaseWindow
{
    public const string REWARD_FORMAT = "+{0}";

    [SerializeField] private UILabel? _title = null;
    [SerializeField] private UILabel? _rewardText = null;
    [SerializeField] private BaseButton? _playButton = null;
    [Inject] private LevelSystem _levelSystem = null!;
    [Inject] private GameSystem _gameSystem = null!;
    [Inject] private WindowsSystem _windows = null!;

    private int _soft;

    public BaseButton? PlayButton => _playButton;
    public int Reward => _soft;

    public override void Init()
    {
        _playButton?.SetCallback(OnPressedPlay);
        base.Init();
    }

    /// <summary>The first argument is the money reward (an integer); none means no reward.</summary>
    public override bool Open(object[] list)
    {
        _soft = list.Length > 0 && list[0] is int soft ? soft : 0;
        if (_rewardText is not null) _rewardText.Text = string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT, _soft);
        return base.Open(list);
    }

    public override void UpdateLocalization()
    {
        if (_title is not null) _title.Text = PrettyPrint.ToLocalized("VICTORY_TITLE");
        _playButton?.SetText(PrettyPrint.ToLocalized("NEXT_LEVEL"));
    }

    private void OnPressedPlay()
    {
        _gameSystem.AddCurrency(GameParamType.Soft, _soft, SoftReceivedPlace.none);
        _gameSystem.IncLevel();
        _windows.CloseWindow(this);
        _levelSystem.LoadNextLevel();
    }
}
