/*
 * Draws an icon on a background above a unit and picks its tint and scale from the sprite's name.
 * Show(string) and ShowEmoji look a sprite up and pass it to Show(Sprite), which switches the
 * parts on and styles them. HideIcon turns the graphics off but keeps the bubble's object active,
 * while Reset deactivates that object as well. Icon records the last sprite shown until either of
 * them clears it.
 */
using System.Numerics;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Config;
using StationKeeper.Game.Units;

namespace StationKeeper.Game.UI;

/// <summary>
/// The speech bubble over a unit: a background and an icon (the unit's kind, the item a judge asks for,
/// an emoji). Prisoner icons take their kind's colour on a smaller background.
/// </summary>
public sealed class Bubble : WorldUiPiece
{
    /// <summary>
    /// Show compares these with Sprite.Name, case included; a sprite under another name falls
    /// through to the default tint and the smaller background.
    /// </summary>
    public const string RES3 = "Res3";
    public const string RES5 = "Res5";
    public const string PRISONER1 = "Prisoner1";
    public const string PRISONER2 = "Prisoner2";
    public const string CONVICTED = "Convicted";

    [SerializeField] private UIRect? _textBg = null;
    [SerializeField] private UIImage? _textContainerImg = null;
    [SerializeField] private UIImage? _imageBG = null;
    [SerializeField] private UIImage? _imageBG2 = null;
    [SerializeField] private Color _material = Color.White;
    [SerializeField] private Color _material2 = Color.White;
    [SerializeField] private Color _defaultMaterial = Color.White;
    [SerializeField] private Vector3 _size = Vector3.One;
    [SerializeField] private Vector3 _sizePrisoner = new(0.8f, 0.8f, 0.8f);
    [Inject] private GameResources _gameResources = null!;

    /// <summary>The name of the sprite shown, or null while the icon is hidden.</summary>
    public string? Icon { get; private set; }

    public Color IconColor => _textContainerImg?.Color ?? Color.White;

    public Vector3 BackgroundScale => _textBg?.Transform.LocalScale ?? Vector3.One;

    /// <summary>
    /// Reads the image's own active flag, so it can be true while the bubble's object is inactive;
    /// IsShown tells about that object.
    /// </summary>
    public bool IconVisible => _textContainerImg is { GameObject.ActiveSelf: true };

    public bool BackgroundVisible => _imageBG is { GameObject.ActiveSelf: true };

    public bool IsShown => GameObject.ActiveSelf;

    public override void Init()
    {
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);
    }

    public override void Reset(params object[] args)
    {
        Icon = null;
        Stand();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Places the bubble first, then shifts the background by bgPos, which is relative to the
    /// background's parent and not a world position.
    /// </summary>
    public void UpdatePosition(Vector3 position, Vector3 bgPos)
    {
        UpdatePosition(position);
        if (_textBg is not null) _textBg.Transform.LocalPosition = bgPos;
    }

    public void Show(string spriteName, bool oneColored) => Show(_gameResources.GetSprite(spriteName), oneColored);

    public void Show(Sprite sprite, bool oneColored)
    {
        GameObject.SetActive(true);
        _textContainerImg?.GameObject.SetActive(true);
        _imageBG?.GameObject.SetActive(true);
        _imageBG2?.GameObject.SetActive(true);
        SetBackgroundScale(_size);
        Icon = sprite.Name;
        // Without an icon image the background keeps _size, though Icon already names the sprite.
        if (_textContainerImg is null) return;
        _textContainerImg.Sprite = sprite;
        _textContainerImg.Color = _defaultMaterial;
        // The smaller scale is the default for every icon, not just prisoners; only Res3 and Res5
        // go back to _size.
        SetBackgroundScale(_sizePrisoner);
        switch (sprite.Name)
        {
            case RES3 or RES5:
                _textContainerImg.Color = _defaultMaterial;
                SetBackgroundScale(_size);
                // Returning here skips the white override below, so these two keep
                // _defaultMaterial even when oneColored is false.
                return;
            case PRISONER1:
                _textContainerImg.Color = _material;
                break;
            case PRISONER2 or CONVICTED:
                _textContainerImg.Color = _material2;
                SetBackgroundScale(_sizePrisoner);
                break;
        }
        // White replaces the tint chosen above but leaves the scale: Prisoner1 with oneColored
        // false ends up white at _sizePrisoner, and with true it keeps _material.
        if (!oneColored) _textContainerImg.Color = Color.White;
    }

    /// <summary>The emoji of <paramref name="state"/> in its own colours.</summary>
    public void ShowEmoji(EmotionState state) => Show(_gameResources.GetSprite(state), true);

    /// <summary>Hides the icon and both backgrounds; the bubble stays placed.</summary>
    public void HideIcon()
    {
        Icon = null;
        _textContainerImg?.GameObject.SetActive(false);
        HideBG2();
    }

    public void HideBG() => _imageBG?.GameObject.SetActive(false);

    /// <summary>
    /// Hides both backgrounds, whereas HideBG leaves _imageBG2 on. BackgroundVisible follows
    /// _imageBG alone, so it turns false after either call.
    /// </summary>
    public void HideBG2()
    {
        _imageBG?.GameObject.SetActive(false);
        _imageBG2?.GameObject.SetActive(false);
    }

    private void SetBackgroundScale(Vector3 scale)
    {
        if (_textBg is not null) _textBg.Transform.LocalScale = scale;
    }
}
