namespace StationKeeper.Tools.Sheets;

/// <summary>A sheet, a title or a cell the tools cannot use; the message says which and why.</summary>
public sealed class SheetException(string message) : Exception(message);
