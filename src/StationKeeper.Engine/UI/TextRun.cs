using StationKeeper.Engine.Content;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// One piece of a label's text after its tags are read: a span of plain characters of the source text
/// (<see cref="Start"/>, <see cref="Length"/>), or an inline sprite named by a "&lt;sprite name=X&gt;" tag.
/// A run inside "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" carries that colour.
/// </summary>
public struct TextRun
{
    public TextRunKind Kind;
    public int Start;
    public int Length;
    public bool HasColor;
    public Color Color;
    public string? SpriteName;
    public Sprite? Sprite;

    public override readonly string ToString() => Kind == TextRunKind.Sprite ? $"<sprite {SpriteName}>" : $"[{Start},{Length}]{(HasColor ? Color.ToHex() : "")}";
}
