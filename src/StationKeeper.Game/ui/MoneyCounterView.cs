/*
 * Keeps the label in step with the soft-currency parameter through two subscriptions in turn.
 * Awake waits for OnLoadedGame; Bind then drops that subscription, takes the parameter and listens
 * to its updates. Refresh runs on each update but writes the label only when the whole amount
 * differs.
 */
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;
using StationKeeper.Game.Systems;

namespace StationKeeper.Game.UI;

/// <summary>The HUD's money counter: the money icon and the shortened amount, rewritten when the amount changes.</summary>
public sealed class MoneyCounterView : BaseView
{
    public const string FORMAT = "0.##";

    [SerializeField] private UILabel? _label = null;
    [SerializeField] private string _prefix = "<sprite name=Soft> ";
    [Inject] private GameSystem _game = null!;
    [Inject] private LoadingSystem _loading = null!;
    [Inject] private UIFactory _uiFactory = null!;
    private GameParam? _soft;
    /// <summary>
    /// NaN equals no number, so the first Refresh writes the label even for an amount of 0.
    /// </summary>
    private float _shown = float.NaN;

    protected override void Awake()
    {
        _label ??= GetComponent<UILabel>();
        // Flying money icons land on this counter.
        _uiFactory.SetCurrencyTarget(GamePlayElement.Soft, UIRect.Of(GameObject));
        _loading.OnLoadedGame += Bind;
    }

    private void Bind()
    {
        _loading.OnLoadedGame -= Bind;
        _soft = _game.Soft;
        _soft.UpdatedEvent += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        if (_label is null || _soft is null) return;
        // Fractions are dropped before the comparison: 12.4 and 12.9 both give 12, so that change
        // writes nothing.
        var value = MathF.Floor(_soft.Value);
        if (value == _shown) return;
        _shown = value;
        _label.Text = _prefix + PrettyPrint.ToFormattedString(value, FORMAT);
    }

    public override void OnDestroy()
    {
        // Cleared only while it is still this counter's rect, so a target registered since then
        // stays.
        if (ReferenceEquals(_uiFactory.GetCurrencyTarget(GamePlayElement.Soft), GetComponent<UIRect>())) _uiFactory.SetCurrencyTarget(GamePlayElement.Soft, null);
        _loading.OnLoadedGame -= Bind;
        if (_soft is not null) _soft.UpdatedEvent -= Refresh;
    }
}
