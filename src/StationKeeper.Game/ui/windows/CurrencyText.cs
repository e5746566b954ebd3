using System.Globalization;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>
/// A label that shows one game parameter and rewrites itself only when the shown text would change, so a
/// counter that ticks every frame costs nothing while its value stays put.
/// </summary>
public sealed class CurrencyText
{
    private readonly Action _onUpdated;
    private readonly Func<float, string>? _format;
    private readonly CurrencyFormat? _write;
    private readonly Func<float, float> _key;
    private UILabel? _label;
    private GameParam? _param;
    private float _shownKey = float.NaN;

    /// <param name="format">The text for a value.</param>
    /// <param name="key">What the text depends on (a label showing whole numbers only changes with the integer).</param>
    public CurrencyText(Func<float, string> format, Func<float, float>? key = null)
    {
        _format = format;
        _key = key ?? (v => v);
        _onUpdated = Redraw;
    }

    /// <param name="write">Writes the text for a value into a buffer the label copies (a counter of ever new values makes no string).</param>
    /// <param name="key">What the text depends on.</param>
    public CurrencyText(CurrencyFormat write, Func<float, float>? key = null)
    {
        _write = write;
        _key = key ?? (v => v);
        _onUpdated = Redraw;
    }

    public GameParam? Param => _param;

    /// <summary>Watches <paramref name="param"/> and shows it in <paramref name="label"/> now.</summary>
    public void Watch(GameParam? param, UILabel? label)
    {
        Stop();
        _param = param;
        _label = label;
        if (_param is not null) _param.UpdatedEvent += _onUpdated;
        _shownKey = float.NaN;
        Redraw();
    }

    public void Stop()
    {
        if (_param is not null) _param.UpdatedEvent -= _onUpdated;
        _param = null;
    }

    public void Redraw()
    {
        if (_label is null || _param is null) return;
        var key = _key(_param.Value);
        if (key.Equals(_shownKey)) return;
        _shownKey = key;
        if (_format is not null)
        {
            _label.Text = _format(_param.Value);
            return;
        }
        Span<char> text = stackalloc char[64];
        var n = _write!(_param.Value, text);
        if (n >= 0) _label.SetText(text[..n]);
    }

    /// <summary>The whole part of the value, as ((int)value).ToString(invariant) writes it.</summary>
    public static int WholeNumber(float value, Span<char> text) =>
        ((int)value).TryFormat(text, out var n, default, CultureInfo.InvariantCulture) ? n : -1;

    /// <summary>The premium currency's text: the value in the current culture's default form.</summary>
    public static string Plain(float value) => value.ToString(CultureInfo.CurrentCulture);
}
