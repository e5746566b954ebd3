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
        return text.TryWrite(_invariant, $"{price}<sprite name=Soft>", out var n) ? text[..n] : MAX;
    }

    public static ReadOnlySpan<char> WriteLevelText(int level, bool isCap, Span<char> text) =>
        isCap ? MAX : text.TryWrite(_invariant, $"lv {level}", out var n) ? text[..n] : MAX;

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
        var c = _invariant;
        int n;
        bool written;
        switch (type)
        {
            case GameParamType.CollectRange:
                written = isCap ? text.TryWrite(c, $"Range: {current}m", out n) : text.TryWrite(c, $"Range: {current}m{GREEN} -> {next}m{END}", out n);
                break;
            case GameParamType.CriminalCapacity or GameParamType.ItemCapacity or GameParamType.PlayerSpeed
                or GameParamType.SecuritySpeed or GameParamType.ClerkSpeed or GameParamType.AssistantSpeed or GameParamType.SecurityCapacity:
                written = isCap ? text.TryWrite(c, $"Value: {current}", out n) : text.TryWrite(c, $"Value: {current}{GREEN} -> {next}{END}", out n);
                break;
            case GameParamType.Room1Income or GameParamType.Room2Income or GameParamType.Room3Income:
                if (isCap) written = text.TryWrite(c, $"Value: x{current}", out n);
                else if (level == 1) written = text.TryWrite(c, $"Value: x1{GREEN} -> x{next}{END}", out n);
                else written = text.TryWrite(c, $"Value: x{current}{GREEN} -> x{next}{END}", out n);
                break;
            case GameParamType.Room1Speed or GameParamType.Room2Speed or GameParamType.Room3Speed:
                if (isCap && level == 1) written = text.TryWrite(c, $"0s", out n);
                else if (isCap) written = text.TryWrite(c, $"Value: {RoomTime(seatTime, current)}s", out n);
                else written = text.TryWrite(c, $"Value: {RoomTime(seatTime, current)}s{GREEN} -> {RoomTime(seatTime, next)}s{END}", out n);
                break;
            case GameParamType.SecurityCount:
                written = isCap ? text.TryWrite(c, $"Policemans: {current}", out n) : text.TryWrite(c, $"Policemans: {current}{PLUS_ONE}", out n);
                break;
            case GameParamType.ClerkCount:
                written = isCap ? text.TryWrite(c, $"Clerks: {current}", out n) : text.TryWrite(c, $"Clerks: {current}{PLUS_ONE}", out n);
                break;
            case GameParamType.AssistantCount:
                written = isCap ? text.TryWrite(c, $"Judge Assistant: {current}", out n) : text.TryWrite(c, $"Judge Assistant: {current}{PLUS_ONE}", out n);
                break;
            case GameParamType.CashierRoom1 or GameParamType.CashierRoom2 or GameParamType.CashierRoom3:
                written = isCap ? text.TryWrite(c, $"Cashiers: {current}", out n) : text.TryWrite(c, $"Cashiers: {current}{PLUS_ONE}", out n);
                break;
            default:
                return -1;
        }
        return written ? n : -1;
    }

    /// <summary>The service time a room speed value yields.</summary>
    public static float RoomTime(float seatTime, float speed) => seatTime * (1f - speed / 100f);
}
