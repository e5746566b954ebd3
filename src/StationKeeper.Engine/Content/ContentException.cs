namespace StationKeeper.Engine.Content;

/// <summary>
/// Designer data that cannot be used: a missing, malformed or inconsistent file. The message always
/// starts with the file and says what is wrong.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file, relative to the resource root where it has one.</summary>
    public string File { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Problem { get; }
}
