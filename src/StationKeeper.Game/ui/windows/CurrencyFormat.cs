namespace StationKeeper.Game.UI;

/// <summary>Writes the text of a counter's value into <paramref name="text"/>; the number of characters, or -1 when they do not fit.</summary>
public delegate int CurrencyFormat(float value, Span<char> text);
