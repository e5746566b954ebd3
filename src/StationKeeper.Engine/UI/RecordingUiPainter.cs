using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A painter that writes down every call, for tests and for checking a frame headless. Each command also keeps
/// the clip in force when it was made (the screen when nothing is pushed). Text is measured like
/// <see cref="NullUiPainter"/>. Recording text allocates; use <see cref="NullUiPainter"/> where frames must not.
/// </summary>
public sealed class RecordingUiPainter : IUiPainter
{
    private readonly List<UiDrawCommand> _commands = new();
    private readonly List<ScreenRect> _clips = new();

    public RecordingUiPainter(float charAdvance = NullUiPainter.DEFAULT_CHAR_ADVANCE) => CharAdvance = charAdvance;

    public float CharAdvance { get; }
    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    public int ClipDepth => _clips.Count;

    /// <summary>Pops that had no matching push (a fault in whoever drew).</summary>
    public int UnbalancedPops { get; private set; }

    private ScreenRect CurrentClip => _clips.Count == 0 ? new ScreenRect(float.MinValue / 4f, float.MinValue / 4f, float.MaxValue / 2f, float.MaxValue / 2f) : _clips[^1];

    public void Clear()
    {
        _commands.Clear();
        _clips.Clear();
        UnbalancedPops = 0;
    }

    public void FillRect(ScreenRect rect, Color color, float cornerRadius, float borderWidth, Color borderColor) =>
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.FillRect, rect, color, cornerRadius, borderWidth, borderColor, Clip: CurrentClip));

    public void FillRadial(ScreenRect rect, Color color, float fillAmount) =>
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.FillRadial, rect, color, FillAmount: fillAmount, FillMethod: FillMethod.Radial, Clip: CurrentClip));

    public void DrawSprite(Sprite sprite, ScreenRect rect, Color tint, float fillAmount, FillMethod fillMethod) =>
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.Sprite, rect, tint, Sprite: sprite, FillAmount: fillAmount, FillMethod: fillMethod, Clip: CurrentClip));

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        var size = MeasureText(text, fontSize);
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.Text, new ScreenRect(position.X, position.Y, size.X, size.Y), color,
            Text: text.ToString(), FontSize: fontSize, Clip: CurrentClip));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => NullUiPainter.Measure(text, fontSize, CharAdvance);

    public void PushClip(ScreenRect rect)
    {
        var clip = _clips.Count == 0 ? rect : _clips[^1].Intersect(rect);
        _clips.Add(clip);
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.PushClip, rect, Color.Clear, Clip: clip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) UnbalancedPops++;
        else _clips.RemoveAt(_clips.Count - 1);
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.PopClip, ScreenRect.Empty, Color.Clear, Clip: CurrentClip));
    }

    /// <summary>The text commands, in drawing order.</summary>
    public List<UiDrawCommand> Texts() => Of(UiDrawCommandKind.Text);

    public List<UiDrawCommand> Of(UiDrawCommandKind kind)
    {
        var list = new List<UiDrawCommand>();
        foreach (var c in _commands)
            if (c.Kind == kind) list.Add(c);
        return list;
    }

    /// <summary>All text drawn, runs joined in drawing order (no separators).</summary>
    public string AllText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in _commands)
            if (c.Kind == UiDrawCommandKind.Text) sb.Append(c.Text);
        return sb.ToString();
    }
}
