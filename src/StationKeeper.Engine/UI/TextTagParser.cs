using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.UI;

/// <summary>
/// Reads the inline tags of label text: "&lt;sprite name=X&gt;" (the name may be quoted),
/// "&lt;color=#RRGGBB&gt;" or "#RRGGBBAA" (may be quoted, nests) and "&lt;/color&gt;". Anything else between
/// angle brackets — unknown tags, bad colours, a closing tag with nothing open, a '&lt;' without '&gt;' — is
/// shown as plain text. Tag names are not case-sensitive.
/// </summary>
public static class TextTagParser
{
    /// <summary>Replaces <paramref name="runs"/> with the runs of <paramref name="text"/>; <paramref name="colorStack"/> is scratch.</summary>
    public static void Parse(ReadOnlySpan<char> text, List<TextRun> runs, List<Color> colorStack, IUiSpriteSource? sprites = null)
    {
        runs.Clear();
        colorStack.Clear();
        var literalStart = -1;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var after = text[(i + 1)..].IndexOf('>');
                var close = after < 0 ? -1 : i + 1 + after;
                if (close > i)
                {
                    var body = text.Slice(i + 1, close - i - 1);
                    var tag = ReadTag(body, i + 1, colorStack.Count, out var color, out var spriteStart, out var spriteLength);
                    if (tag != Tag.None)
                    {
                        Flush(runs, literalStart, i, colorStack);
                        literalStart = -1;
                        if (tag == Tag.Color) colorStack.Add(color);
                        else if (tag == Tag.EndColor) colorStack.RemoveAt(colorStack.Count - 1);
                        else
                        {
                            // A sprite name is the kept string of its characters (labels are often set from buffers).
                            var name = CachedTexts.Intern(text.Slice(spriteStart, spriteLength));
                            runs.Add(new TextRun
                            {
                                Kind = TextRunKind.Sprite,
                                SpriteName = name,
                                Sprite = sprites?.GetSprite(name),
                                HasColor = colorStack.Count > 0,
                                Color = colorStack.Count > 0 ? colorStack[^1] : Color.White,
                            });
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            if (literalStart < 0) literalStart = i;
            i++;
        }
        Flush(runs, literalStart, text.Length, colorStack);
    }

    private static void Flush(List<TextRun> runs, int start, int end, List<Color> colorStack)
    {
        if (start < 0 || end <= start) return;
        runs.Add(new TextRun
        {
            Kind = TextRunKind.Text,
            Start = start,
            Length = end - start,
            HasColor = colorStack.Count > 0,
            Color = colorStack.Count > 0 ? colorStack[^1] : Color.White,
        });
    }

    private enum Tag
    {
        None = 0,
        Color = 1,
        EndColor = 2,
        Sprite = 3,
    }

    /// <summary>What the tag between angle brackets is; nothing is changed until the text before it is flushed.</summary>
    private static Tag ReadTag(ReadOnlySpan<char> body, int bodyStart, int openColors, out Color color, out int spriteStart, out int spriteLength)
    {
        color = Color.White;
        spriteStart = 0;
        spriteLength = 0;
        var trimmed = body.Trim();
        if (trimmed.Equals("/color", StringComparison.OrdinalIgnoreCase)) return openColors > 0 ? Tag.EndColor : Tag.None;
        if (StartsWithWord(trimmed, "color"))
        {
            if (!TryValue(trimmed["color".Length..], out var value)) return Tag.None;
            return value.Length > 0 && value[0] == '#' && TryParseHex(value[1..], out color) ? Tag.Color : Tag.None;
        }
        if (StartsWithWord(trimmed, "sprite"))
        {
            var rest = trimmed["sprite".Length..].TrimStart();
            if (!StartsWithWord(rest, "name")) return Tag.None;
            if (!TryValue(rest["name".Length..], out var name) || name.Length == 0) return Tag.None;
            for (var k = 0; k < name.Length; k++)
                if (char.IsWhiteSpace(name[k])) return Tag.None;
            // Position of the name inside the source text, so the parser cuts one string per sprite.
            spriteStart = bodyStart + Offset(body, name);
            spriteLength = name.Length;
            return Tag.Sprite;
        }
        return Tag.None;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.White;
        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v))
            return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private static bool StartsWithWord(ReadOnlySpan<char> s, string word) =>
        s.Length > word.Length && s.StartsWith(word, StringComparison.OrdinalIgnoreCase) &&
        (s[word.Length] == '=' || char.IsWhiteSpace(s[word.Length]));

    /// <summary>Reads "= value" or "= "value"" up to the end of the tag.</summary>
    private static bool TryValue(ReadOnlySpan<char> s, out ReadOnlySpan<char> value)
    {
        value = default;
        s = s.TrimStart();
        if (s.Length == 0 || s[0] != '=') return false;
        s = s[1..].Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        else if (s.Length > 0 && (s[0] == '"' || s[0] == '\'' || s[^1] == '"' || s[^1] == '\'')) return false;
        value = s;
        return true;
    }

    private static int Offset(ReadOnlySpan<char> outer, ReadOnlySpan<char> inner) =>
        (int)(System.Runtime.CompilerServices.Unsafe.ByteOffset(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(outer),
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(inner)) / sizeof(char));
}
