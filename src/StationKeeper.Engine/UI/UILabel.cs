using System.Numerics;
using System.Text;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Text in an element's rectangle. The text may hold "&lt;sprite name=X&gt;" icons and
/// "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" spans (see <see cref="TextTagParser"/>); it is parsed once when it changes and
/// laid out again only when the text, the size or the scale changes, so drawing a steady label allocates nothing.
/// <see cref="FontSize"/> is in canvas units. With <see cref="AutoSize"/> the largest size between
/// <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> that fits the rectangle is used.
/// </summary>
public sealed class UILabel : UIGraphic
{
    [SerializeField] private string _text = "";
    public float FontSize = 32f;
    public UIAlignment Alignment = UIAlignment.MiddleCenter;
    public bool Wrap;
    public bool AutoSize;
    public float FontSizeMin = 12f;
    public float FontSizeMax = 72f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1f;

    /// <summary>Inline sprite size as a multiple of the font size (square).</summary>
    public float SpriteScale = 1f;

    private readonly List<TextRun> _runs = new();
    private readonly List<Color> _colorScratch = new();
    private readonly List<TextPiece> _pieces = new();
    private readonly List<float> _lineWidths = new();
    // A text set from characters is kept in this buffer and made a string only when someone reads Text. It is made
    // with the label (at load, for the templates' labels), long enough for a price or a counter.
    private const int FIRST_CHARS = 32;
    private char[] _chars = new char[FIRST_CHARS];
    private int _charCount;
    private bool _fromChars;

    // Changes with every new text: the parse and the layout are kept for one version (and, for a string, for the
    // string itself, which designer data may set straight into the field).
    private int _version;
    private int _parsedVersion = -1;
    private string? _parsedText;
    private IUiSpriteSource? _parsedWith;

    // Layout cache key.
    private int _layoutVersion = -1;
    private string? _layoutText;
    private IUiPainter? _layoutMeasurer;
    private float _layoutWidth = -1f, _layoutHeight = -1f, _layoutFont = -1f;
    private bool _layoutWrap, _layoutAuto;
    private float _layoutMin, _layoutMax, _layoutSpacing, _layoutSpriteScale;
    private float _usedFont;
    private Vector2 _layoutSize;

    public UILabel() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
                // The parse and the layout made from these characters are those of the string made from them.
                if (_parsedVersion == _version) _parsedText = _text;
                if (_layoutVersion == _version) _layoutText = _text;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (CurrentText.SequenceEqual(value)) return;
            _text = value;
            _fromChars = false;
            _version++;
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/> without making a string of it: the characters are copied into a buffer the label
    /// keeps (it grows only for a longer text than any before), so a counter that changes every frame allocates nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (CurrentText.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _fromChars = true;
        _version++;
    }

    private string? TextStamp => _fromChars ? null : _text;

    /// <summary>The characters shown, however they were set.</summary>
    public ReadOnlySpan<char> CurrentText => _fromChars ? _chars.AsSpan(0, _charCount) : (_text ?? "").AsSpan();

    /// <summary>The runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed(ResolveSpriteSource());
            return _runs;
        }
    }

    /// <summary>The font size (pixels) of the last drawing, after auto-size and scale.</summary>
    public float DrawnFontSize => _usedFont;

    /// <summary>The text as the player reads it: tags removed, each sprite shown as its name in brackets.</summary>
    public string GetDisplayText()
    {
        var runs = Runs;
        var sb = new StringBuilder();
        for (var i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.Kind == TextRunKind.Text) sb.Append(CurrentText.Slice(r.Start, r.Length));
            else sb.Append('[').Append(r.SpriteName).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>Width and height in canvas units at <see cref="FontSize"/> (wrapped to <paramref name="maxWidth"/> when wrapping).</summary>
    public Vector2 GetPreferredSize(IUiPainter measurer, float maxWidth = float.PositiveInfinity)
    {
        EnsureParsed(ResolveSpriteSource());
        return Layout(measurer, FontSize, Wrap ? maxWidth : float.PositiveInfinity, store: false);
    }

    private IUiSpriteSource? ResolveSpriteSource() => World is null ? null : UIEventSystem.Find(World)?.SpriteSource;

    internal void EnsureParsed(IUiSpriteSource? sprites)
    {
        if (_parsedVersion == _version && ReferenceEquals(_parsedText, TextStamp))
        {
            if (sprites is not null && !ReferenceEquals(sprites, _parsedWith)) ResolveSprites(sprites);
            return;
        }
        TextTagParser.Parse(CurrentText, _runs, _colorScratch, sprites);
        _parsedVersion = _version;
        _parsedText = TextStamp;
        _parsedWith = sprites;
    }

    private void ResolveSprites(IUiSpriteSource sprites)
    {
        _parsedWith = sprites;
        for (var i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Kind != TextRunKind.Sprite || r.SpriteName is null) continue;
            r.Sprite = sprites.GetSprite(r.SpriteName);
            _runs[i] = r;
        }
    }

    /// <summary>Lays the text out for drawing in <paramref name="rect"/> (pixels) at <paramref name="scale"/> pixels per unit.</summary>
    internal void PrepareLayout(IUiPainter measurer, ScreenRect rect, float scale, IUiSpriteSource? sprites)
    {
        EnsureParsed(sprites);
        var font = FontSize * scale;
        if (_layoutVersion == _version && ReferenceEquals(_layoutText, TextStamp) && ReferenceEquals(_layoutMeasurer, measurer) && _layoutWidth == rect.Width &&
            _layoutHeight == rect.Height && _layoutFont == font && _layoutWrap == Wrap && _layoutAuto == AutoSize &&
            _layoutMin == FontSizeMin && _layoutMax == FontSizeMax && _layoutSpacing == LineSpacing && _layoutSpriteScale == SpriteScale)
            return;
        _layoutVersion = _version;
        _layoutText = TextStamp;
        _layoutMeasurer = measurer;
        _layoutWidth = rect.Width;
        _layoutHeight = rect.Height;
        _layoutFont = font;
        _layoutWrap = Wrap;
        _layoutAuto = AutoSize;
        _layoutMin = FontSizeMin;
        _layoutMax = FontSizeMax;
        _layoutSpacing = LineSpacing;
        _layoutSpriteScale = SpriteScale;

        var maxWidth = Wrap ? rect.Width : float.PositiveInfinity;
        if (AutoSize)
        {
            var lo = MathF.Min(FontSizeMin, FontSizeMax) * scale;
            var hi = MathF.Max(FontSizeMin, FontSizeMax) * scale;
            if (!Fits(Layout(measurer, hi, maxWidth, store: false), rect))
            {
                for (var step = 0; step < 12 && hi - lo > 0.25f; step++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Fits(Layout(measurer, mid, maxWidth, store: false), rect)) lo = mid;
                    else hi = mid;
                }
                font = lo;
            }
            else font = hi;
        }
        _usedFont = font;
        _layoutSize = Layout(measurer, font, maxWidth, store: true);
    }

    private static bool Fits(Vector2 size, ScreenRect rect) => size.X <= rect.Width + 0.01f && size.Y <= rect.Height + 0.01f;

    internal void Draw(IUiPainter painter, ScreenRect rect, float alpha)
    {
        if (_pieces.Count == 0) return;
        var lineHeight = _usedFont * LineSpacing;
        var lines = _lineWidths.Count;
        var top = rect.Top + (rect.Height - lines * lineHeight) * Alignment.Vertical();
        var h = Alignment.Horizontal();
        var baseColor = Color * StateTint;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var run = _runs[p.Run];
            var x = rect.Left + (rect.Width - _lineWidths[p.Line]) * h + p.X;
            var y = top + p.Line * lineHeight;
            if (run.Kind == TextRunKind.Sprite)
            {
                if (run.Sprite is null) continue;
                var s = p.Width;
                var tint = new Color(1f, 1f, 1f, baseColor.A * alpha);
                painter.DrawSprite(run.Sprite, new ScreenRect(x, y + (lineHeight - s) * 0.5f, s, s), tint, 1f, FillMethod.None);
            }
            else
            {
                var c = run.HasColor ? run.Color with { A = run.Color.A * baseColor.A } : baseColor;
                painter.DrawText(CurrentText.Slice(p.Start, p.Length), new Vector2(x, y), _usedFont, c.WithAlpha(c.A * alpha));
            }
        }
    }

    /// <summary>Breaks the runs into lines at <paramref name="font"/>; returns the text block's size.</summary>
    private Vector2 Layout(IUiPainter m, float font, float maxWidth, bool store)
    {
        if (store)
        {
            _pieces.Clear();
            _lineWidths.Clear();
        }
        if (_runs.Count == 0 || font <= 0f) return Vector2.Zero;
        var text = CurrentText;
        var line = 0;
        var x = 0f;
        var lineVisible = 0f;
        var widest = 0f;
        var wrap = !float.IsPositiveInfinity(maxWidth);

        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            if (run.Kind == TextRunKind.Sprite)
            {
                var w = font * SpriteScale;
                if (wrap && x > 0f && x + w > maxWidth) NewLine();
                Add(r, 0, 0, x, w);
                x += w;
                lineVisible = x;
                continue;
            }
            var i = run.Start;
            var end = run.Start + run.Length;
            while (i < end)
            {
                if (text[i] == '\n')
                {
                    NewLine();
                    i++;
                    continue;
                }
                var j = i;
                while (j < end && text[j] != ' ' && text[j] != '\n') j++;
                var wordEnd = j;
                while (j < end && text[j] == ' ') j++;
                var visible = m.MeasureText(text.Slice(i, wordEnd - i), font).X;
                if (wrap && x > 0f && x + visible > maxWidth && wordEnd > i)
                {
                    NewLine();
                }
                if (wrap && x == 0f && visible > maxWidth && wordEnd - i > 1)
                {
                    // A word longer than the line: cut it where it stops fitting (at least one character).
                    var cut = i + 1;
                    while (cut < wordEnd && m.MeasureText(text.Slice(i, cut + 1 - i), font).X <= maxWidth) cut++;
                    var cw = m.MeasureText(text.Slice(i, cut - i), font).X;
                    Add(r, i, cut - i, x, cw);
                    x += cw;
                    lineVisible = x;
                    NewLine();
                    i = cut;
                    continue;
                }
                var full = j == wordEnd ? visible : m.MeasureText(text.Slice(i, j - i), font).X;
                Add(r, i, j - i, x, full);
                lineVisible = x + visible;
                x += full;
                i = j;
            }
        }
        EndLine();
        var lines = line + 1;
        return new Vector2(widest, lines * font * LineSpacing);

        void NewLine()
        {
            EndLine();
            line++;
            x = 0f;
            lineVisible = 0f;
        }

        void EndLine()
        {
            if (lineVisible > widest) widest = lineVisible;
            if (store)
            {
                while (_lineWidths.Count <= line) _lineWidths.Add(0f);
                _lineWidths[line] = lineVisible;
            }
        }

        void Add(int run, int start, int length, float px, float width)
        {
            if (!store) return;
            if (_pieces.Count > 0)
            {
                var last = _pieces[^1];
                if (last.Run == run && last.Line == line && last.Length > 0 && last.Start + last.Length == start && _runs[run].Kind == TextRunKind.Text)
                {
                    last.Length += length;
                    last.Width = m.MeasureText(CurrentText.Slice(last.Start, last.Length), font).X;
                    _pieces[^1] = last;
                    return;
                }
            }
            _pieces.Add(new TextPiece { Run = run, Start = start, Length = length, Line = line, X = px, Width = width });
        }
    }

    internal Vector2 LayoutSize => _layoutSize;
}
