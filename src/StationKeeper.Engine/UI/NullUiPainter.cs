using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// A painter that draws nothing, for headless runs. Text is measured with a fixed advance per character
/// (<see cref="CharAdvance"/> × font size) and a line height of the font size, so layout stays deterministic.
/// </summary>
public sealed class NullUiPainter : IUiPainter
{
    public const float DEFAULT_CHAR_ADVANCE = 0.5f;

    private int _clipDepth;

    public NullUiPainter(float charAdvance = DEFAULT_CHAR_ADVANCE) => CharAdvance = charAdvance;

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public float CharAdvance { get; }

    /// <summary>How many clips are pushed and not yet popped.</summary>
    public int ClipDepth => _clipDepth;

    public void FillRect(ScreenRect rect, Color color, float cornerRadius, float borderWidth, Color borderColor) { }
    public void FillRadial(ScreenRect rect, Color color, float fillAmount) { }
    public void DrawSprite(Sprite sprite, ScreenRect rect, Color tint, float fillAmount, FillMethod fillMethod) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) { }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => Measure(text, fontSize, CharAdvance);

    public void PushClip(ScreenRect rect) => _clipDepth++;

    public void PopClip()
    {
        if (_clipDepth > 0) _clipDepth--;
    }

    /// <summary>The fixed-advance measure shared by the headless painters.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float charAdvance) =>
        new(text.Length * fontSize * charAdvance, text.Length == 0 ? 0f : fontSize);
}
