namespace StationKeeper.Tools;

/// <summary>A command line the tools cannot run; the message says what is wrong.</summary>
public sealed class ToolUsageException(string message) : Exception(message);
