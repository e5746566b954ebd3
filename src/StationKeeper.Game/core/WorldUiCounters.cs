/*
 * Tallies pieces by kind in one array and other happenings in plain counters, all starting at zero
 * and only rising. The report lists its kinds by hand, so a new kind is counted at once but
 * appears there only after a line is added.
 */
using StationKeeper.Game.UI;

namespace StationKeeper.Game.Core;

/// <summary>The run report's world-interface figures: pieces put on screen, camera looks and effects played.</summary>
public sealed class WorldUiCounters
{
    /// <summary>
    /// The enum value is the index, so values must run from 0 without gaps; one equal to the length
    /// or above would throw on access.
    /// </summary>
    private readonly int[] _pieces = new int[Enum.GetValues<WorldUiKind>().Length];

    public int CameraLooks { get; private set; }
    public int Effects { get; private set; }
    public int Vibrations { get; private set; }

    public int this[WorldUiKind kind] => _pieces[(int)kind];

    public void AddPiece(WorldUiKind kind) => _pieces[(int)kind]++;
    public void AddCameraLook() => CameraLooks++;
    public void AddEffect() => Effects++;
    public void AddVibration() => Vibrations++;

    /// <summary>The report block.</summary>
    public Dictionary<string, int> ToReport() => new()
    {
        ["bubbles"] = this[WorldUiKind.Bubble],
        ["orderBubbles"] = this[WorldUiKind.OrderBubble],
        ["progressBars"] = this[WorldUiKind.ProgressBar],
        ["moneyTexts"] = this[WorldUiKind.MoneyText],
        ["vipMarks"] = this[WorldUiKind.VipMark],
        ["currencyIcons"] = this[WorldUiKind.CurrencyIcon],
        ["messages"] = this[WorldUiKind.Message],
        ["cameraLooks"] = CameraLooks,
        ["effects"] = Effects,
        ["vibrations"] = Vibrations,
    };
}
