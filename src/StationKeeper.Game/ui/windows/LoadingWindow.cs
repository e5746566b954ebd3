using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>
/// The loading screen: a bar and a percentage that follow the loading pipeline from the first frame. The
/// bar runs up to each step's share at a designer-set pace on unscaled time, so the screen shows its way
/// to 100% even when the pipeline finishes within one frame; asked to close, it closes once the bar is full.
/// </summary>
public sealed class LoadingWindow : BaseWindow
{
    public const string PERCENT_FORMAT = "{0}%";

    [SerializeField] private UIImage? _progress = null;
    [SerializeField] private UILabel? _progressText = null;
    [SerializeField] private UILabel? _title = null;
    [SerializeField] private float _fillPerSecond = 2f;
    [Inject] private LoadingSystem _loading = null!;
    [Inject] private WindowsSystem _windows = null!;
    [Inject] private TweenManager _tweens = null!;

    private readonly Action<float> _onShown;
    private readonly Action _onFilled;
    private Tween _fill;
    private float _target;
    private float _shown;
    private int _shownPercent = -1;
    private bool _closeWhenFull;

    public LoadingWindow()
    {
        _onShown = SetShown;
        _onFilled = OnFilled;
    }

    /// <summary>The last progress the pipeline reported, 0..1.</summary>
    public float Progress => _target;

    /// <summary>What the bar shows now, 0..1.</summary>
    public float Shown => _shown;

    protected override void Awake()
    {
        base.Awake();
        _loading.OnUpdateProgress += OnUpdateProgress;
    }

    /// <summary>Found by the window system: it shows itself at once, over everything.</summary>
    public override void Init()
    {
        base.Init();
        _windows.OpenWindow<LoadingWindow>();
    }

    public override bool Open(object[] list)
    {
        _closeWhenFull = false;
        SetShown(_shown);
        RunBar();
        return base.Open(list);
    }

    public override void Close()
    {
        if (_fill.IsActive)
        {
            _closeWhenFull = true;
            return;
        }
        base.Close();
    }

    public override void UpdateLocalization()
    {
        if (_title is not null) _title.Text = Core.PrettyPrint.ToLocalized("LOADING");
    }

    private void OnUpdateProgress(float value)
    {
        _target = Math.Clamp(value, 0f, 1f);
        RunBar();
    }

    private void RunBar()
    {
        _fill.Kill();
        if (_shown >= _target || _fillPerSecond <= 0f || World is null)
        {
            SetShown(_target);
            return;
        }
        _fill = _tweens.Float(_shown, _target, (_target - _shown) / _fillPerSecond, _onShown)
            .SetEase(Ease.Linear).SetUpdate(UpdateMode.Independent).OnComplete(_onFilled);
    }

    private void OnFilled()
    {
        _fill = default;
        if (!_closeWhenFull) return;
        _closeWhenFull = false;
        base.Close();
    }

    private void SetShown(float value)
    {
        _shown = value;
        if (_progress is not null) _progress.FillAmount = value;
        var percent = (int)MathF.Round(value * 100f);
        if (_progressText is null || percent == _shownPercent) return;
        _shownPercent = percent;
        _progressText.Text = string.Format(CultureInfo.CurrentCulture, PERCENT_FORMAT, percent);
    }
}
