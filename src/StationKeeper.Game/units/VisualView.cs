using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.Tweens;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Units;

/// <summary>
/// Switches a unit's or item's look by item kind or skin: the matching configuration's object is shown,
/// every other configuration's object hidden. Also carries the look's opacity for fades.
/// </summary>
public sealed class VisualView : Component, IFadeable
{
    [SerializeField] private VisualConfig[] _configs = Array.Empty<VisualConfig>();
    private bool _hidden;

    public VisualConfig? CurrentConfig { get; private set; }

    public IReadOnlyList<VisualConfig> Configs => _configs;

    private float _alpha = 1f;

    /// <summary>Opacity of the look, 0 to 1 (items fade out before they vanish); tints the current look's shapes.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = value;
            if (CurrentConfig?.Object?.GetComponent<ShapeRenderer>() is { } shape) shape.Color = shape.Color with { A = value };
        }
    }

    /// <summary>The look is drawn (not hidden with <see cref="Hide"/>).</summary>
    public bool IsShown => !_hidden;

    public void Init()
    {
        Alpha = 1f;
    }

    public void Show(GameParamType paramType)
    {
        if (HideWhenEmpty()) return;
        CurrentConfig = null;
        for (var i = 0; i < _configs.Length; i++)
        {
            if (_configs[i].ParamType != paramType) continue;
            CurrentConfig = _configs[i];
            break;
        }
        Apply();
    }

    public void Show(UnitSkinType skin)
    {
        if (HideWhenEmpty()) return;
        CurrentConfig = null;
        for (var i = 0; i < _configs.Length; i++)
        {
            if (_configs[i].Skin != skin) continue;
            CurrentConfig = _configs[i];
            break;
        }
        Apply();
    }

    /// <summary>A visual without configurations hides itself instead of showing one.</summary>
    private bool HideWhenEmpty()
    {
        if (_configs.Length > 0) return false;
        GameObject.SetActive(false);
        return true;
    }

    /// <summary>The skin of a configuration picked at random.</summary>
    public UnitSkinType GetVisualSkin()
    {
        var config = Random.RandomValue<VisualConfig>(_configs);
        return config?.Skin ?? UnitSkinType.None;
    }

    public void Hide()
    {
        _hidden = true;
        CurrentConfig?.Object?.SetActive(false);
    }

    public void ActivateView()
    {
        _hidden = false;
        CurrentConfig?.Object?.SetActive(true);
    }

    private void Apply()
    {
        if (CurrentConfig is null) return;
        for (var i = 0; i < _configs.Length; i++)
        {
            var obj = _configs[i].Object;
            if (obj is null) continue;
            obj.SetActive(!_hidden && ReferenceEquals(_configs[i], CurrentConfig));
        }
        // A pooled look may have been faded out in an earlier life.
        Alpha = _alpha;
    }
}
