namespace StationKeeper.Tools.Tests;

/// <summary>Runs the tools' command line in this process and keeps what it printed.</summary>
internal static class ToolRun
{
    public static (int Exit, string Out, string Err) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = ToolProgram.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
