/*
 * Shows the soft currency, hard currency and level while the window is open, and starts the level
 * on Play. Open binds three CurrencyText watchers to the game parameters and their labels, and
 * Close stops them, so the two must stay paired. Play leaves through WindowsSystem, which calls
 * Close, before LevelSystem starts the level.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>The start window of a continued game: money, premium currency, the level, and Play.</summary>
public sealed class MainWindow : BaseWindow
{
    public const string MONEY_FORMAT = "0.##";
    /// <summary>
    /// A localization key, not a format: the translated text goes to string.Format with the level,
    /// so it needs {0} for the number to appear.
    /// </summary>
    public const string LEVEL_FORMAT = "LEVEL_FORMAT";

    [SerializeField] private UILabel? _softText = null;
    [SerializeField] private UILabel? _hardText = null;
    [SerializeField] private UILabel? _levelText = null;
    [SerializeField] private BaseButton? _playButton = null;
    [Inject] private GameParamFactory _paramFactory = null!;
    [Inject] private LevelSystem _levelSystem = null!;
    [Inject] private WindowsSystem _windows = null!;

    private readonly CurrencyText _soft = new((v, text) => PrettyPrint.WriteFormatted(v, MONEY_FORMAT, text));
    private readonly CurrencyText _hard = new(CurrencyText.Plain);
    private readonly CurrencyText _level = new(v => string.Format(PrettyPrint.ToLocalized(LEVEL_FORMAT), v));

    public BaseButton? PlayButton => _playButton;

    public override void Init()
    {
        _playButton?.SetCallback(OnPressedPlay);
        base.Init();
    }

    public override bool Open(object[] list)
    {
        _soft.Watch(_paramFactory.GetParam<GameSystem>(GameParamType.Soft), _softText);
        _hard.Watch(_paramFactory.GetParam<GameSystem>(GameParamType.Hard), _hardText);
        _level.Watch(_paramFactory.GetParam<GameSystem>(GameParamType.Level), _levelText);
        return base.Open(list);
    }

    public override void Close()
    {
        _soft.Stop();
        _hard.Stop();
        _level.Stop();
        base.Close();
    }

    public override void UpdateLocalization()
    {
        _playButton?.SetText(PrettyPrint.ToLocalized("PLAY"));
        // The level's text is built from a translated format, so a language change has to redraw
        // it; the soft amount's format is a constant.
        _level.Redraw();
    }

    public void UpdateCurrency()
    {
        _soft.Redraw();
        _hard.Redraw();
    }

    private void OnPressedPlay()
    {
        _windows.CloseWindow(this);
        _levelSystem.PlayLevel();
    }
}
