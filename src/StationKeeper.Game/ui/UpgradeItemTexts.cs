using System.Globalization;
using StationKeeper.Engine.UI;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.UI;

/// <summary>The texts of one upgrade line: its value line, level line and buy-button text.</summary>
public static class UpgradeItemTexts
{
    public const string GREEN = "<color=#00DD1B>";
    public const string END = "</color>";
    public const string PLUS_ONE = "<color=#00DD1B>+1</color>";
    public const string MAX = "MAX";
    public const string FREE = "FREE";
    private const string SPRITE_SOFT = "<sprite name=Soft>";
    private const string LEVEL_PREFIX = "lv ";

    // The texts are written into a buffer the label copies: an upgrade's new price, level or value makes no string.
    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    /// <summary>Room enough for any line's text.</summary>
    public const int MAX_LENGTH = 256;

    /// <summary>A staff line's buy text: "MAX" when capped, "FREE" at price 0, else the price.</summary>
    public static string PoliceBuyText(int price, bool isCap) => Kept(WriteBuyText(price, isCap, police: true, stackalloc char[MAX_LENGTH]));

    /// <summary>A player line's buy text: "MAX" when capped, else the price.</summary>
    public static string PlayerBuyText(int price, bool isCap) => Kept(WriteBuyText(price, isCap, police: false, stackalloc char[MAX_LENGTH]));

    public static string LevelText(int level, bool isCap) => Kept(WriteLevelText(level, isCap, stackalloc char[MAX_LENGTH]));

    /// <summary>The buy text (see <see cref="PoliceBuyText"/> and <see cref="PlayerBuyText"/>) written into <paramref name="text"/>.</summary>
    public static ReadOnlySpan<char> WriteBuyText(int price, bool isCap, bool police, Span<char> text)
    {
        if (isCap) return MAX;
        if (police && price == 0) return FREE;
        return price.TryFormat(text, out var n, default, _invariant) && SPRITE_SOFT.TryCopyTo(text[n..]) ? text[..(n + SPRITE_SOFT.Length)] : MAX;
    }

    public static ReadOnlySpan<char> WriteLevelText(int level, bool isCap, Span<char> text) =>
        isCap ? MAX : LEVEL_PREFIX.TryCopyTo(text) && level.TryFormat(text[LEVEL_PREFIX.Length..], out var n, default, _invariant)
            ? text[..(LEVEL_PREFIX.Length + n)] : MAX;

    private static string Kept(ReadOnlySpan<char> text) => CachedTexts.Intern(text);

    /// <summary>
    /// The value line of <paramref name="type"/>, or none for a kind that has no line (the line is then left
    /// as it is). <paramref name="level"/> is the player system's level of the kind; <paramref name="seatTime"/>
    /// the balance's base time a room's speed cuts.
    /// </summary>
    public static string? ValueText(GameParamType type, float current, float next, bool isCap, int level, float seatTime)
    {
        Span<char> text = stackalloc char[MAX_LENGTH];
        var n = WriteValueText(type, current, next, isCap, level, seatTime, text);
        return n < 0 ? null : text[..n].ToString();
    }

    /// <summary>The value line (see <see cref="ValueText"/>) written into <paramref name="text"/>: its length, or -1 for a kind without one.</summary>
    public static int WriteValueText(GameParamType type, float current, float next, bool isCap, int level, float seatTime, Span<char> text)
    {
        var w = new CharWriter(text);
        switch (type)
        {
            case GameParamType.CollectRange:
                w = w.Put("Range: ").Put(current).Put("m");
                if (!isCap) w = w.Put(GREEN).Put(" -> ").Put(next).Put("m").Put(END);
                break;
            case GameParamType.CriminalCapacity or GameParamType.ItemCapacity or GameParamType.PlayerSpeed
                or GameParamType.SecuritySpeed or GameParamType.ClerkSpeed or GameParamType.AssistantSpeed or GameParamType.SecurityCapacity:
                w = w.Put("Value: ").Put(current);
                if (!isCap) w = w.Put(GREEN).Put(" -> ").Put(next).Put(END);
                break;
            case GameParamType.Room1Income or GameParamType.Room2Income or GameParamType.Room3Income:
                if (isCap) w = w.Put("Value: x").Put(current);
                else if (level == 1) w = w.Put("Value: x1").Put(GREEN).Put(" -> x").Put(next).Put(END);
                else w = w.Put("Value: x").Put(current).Put(GREEN).Put(" -> x").Put(next).Put(END);
                break;
            case GameParamType.Room1Speed or GameParamType.Room2Speed or GameParamType.Room3Speed:
                if (isCap && level == 1) w = w.Put("0s");
                else if (isCap) w = w.Put("Value: ").Put(RoomTime(seatTime, current)).Put("s");
                else w = w.Put("Value: ").Put(RoomTime(seatTime, current)).Put("s").Put(GREEN).Put(" -> ").Put(RoomTime(seatTime, next)).Put("s").Put(END);
                break;
            case GameParamType.SecurityCount:
                w = w.Put("Policemans: ").Put(current).Put(isCap ? "" : PLUS_ONE);
                break;
            case GameParamType.ClerkCount:
                w = w.Put("Clerks: ").Put(current).Put(isCap ? "" : PLUS_ONE);
                break;
            case GameParamType.AssistantCount:
                w = w.Put("Judge Assistant: ").Put(current).Put(isCap ? "" : PLUS_ONE);
                break;
            case GameParamType.CashierRoom1 or GameParamType.CashierRoom2 or GameParamType.CashierRoom3:
                w = w.Put("Cashiers: ").Put(current).Put(isCap ? "" : PLUS_ONE);
                break;
            default:
                return -1;
        }
        return w.Length;
    }

    /// <summary>The service time a room speed value yields.</summary>
    public static float RoomTime(float seatTime, float speed) => seatTime * (1f - speed / 100f);
}
