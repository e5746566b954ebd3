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
    public const string PRICE = "{0}<sprite name=Soft>";
    public const string LEVEL = "lv {0}";

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A staff line's buy text: "MAX" when capped, "FREE" at price 0, else the price.</summary>
    public static string PoliceBuyText(int price, bool isCap) =>
        isCap ? MAX : price != 0 ? CachedTexts.Format(PRICE, price) : FREE;

    /// <summary>A player line's buy text: "MAX" when capped, else the price.</summary>
    public static string PlayerBuyText(int price, bool isCap) => isCap ? MAX : CachedTexts.Format(PRICE, price);

    public static string LevelText(int level, bool isCap) => isCap ? MAX : CachedTexts.Format(LEVEL, level);

    /// <summary>
    /// The value line of <paramref name="type"/>, or none for a kind that has no line (the line is then left
    /// as it is). <paramref name="level"/> is the player system's level of the kind; <paramref name="seatTime"/>
    /// the balance's base time a room's speed cuts.
    /// </summary>
    public static string? ValueText(GameParamType type, float current, float next, bool isCap, int level, float seatTime)
    {
        switch (type)
        {
            case GameParamType.CollectRange:
                return isCap ? $"Range: {F(current)}m" : $"Range: {F(current)}m{GREEN} -> {F(next)}m{END}";
            case GameParamType.CriminalCapacity or GameParamType.ItemCapacity or GameParamType.PlayerSpeed
                or GameParamType.SecuritySpeed or GameParamType.ClerkSpeed or GameParamType.AssistantSpeed or GameParamType.SecurityCapacity:
                return isCap ? $"Value: {F(current)}" : $"Value: {F(current)}{GREEN} -> {F(next)}{END}";
            case GameParamType.Room1Income or GameParamType.Room2Income or GameParamType.Room3Income:
                if (isCap) return $"Value: x{F(current)}";
                return level == 1 ? $"Value: x1{GREEN} -> x{F(next)}{END}" : $"Value: x{F(current)}{GREEN} -> x{F(next)}{END}";
            case GameParamType.Room1Speed or GameParamType.Room2Speed or GameParamType.Room3Speed:
                if (isCap) return level == 1 ? "0s" : $"Value: {F(RoomTime(seatTime, current))}s";
                return $"Value: {F(RoomTime(seatTime, current))}s{GREEN} -> {F(RoomTime(seatTime, next))}s{END}";
            case GameParamType.SecurityCount:
                return isCap ? $"Policemans: {F(current)}" : $"Policemans: {F(current)}{PLUS_ONE}";
            case GameParamType.ClerkCount:
                return isCap ? $"Clerks: {F(current)}" : $"Clerks: {F(current)}{PLUS_ONE}";
            case GameParamType.AssistantCount:
                return isCap ? $"Judge Assistant: {F(current)}" : $"Judge Assistant: {F(current)}{PLUS_ONE}";
            case GameParamType.CashierRoom1 or GameParamType.CashierRoom2 or GameParamType.CashierRoom3:
                return isCap ? $"Cashiers: {F(current)}" : $"Cashiers: {F(current)}{PLUS_ONE}";
            default:
                return null;
        }
    }

    /// <summary>The service time a room speed value yields.</summary>
    public static float RoomTime(float seatTime, float speed) => seatTime * (1f - speed / 100f);
}
