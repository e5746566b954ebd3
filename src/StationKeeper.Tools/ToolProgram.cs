/*
 * Command-line entry of the tools: parses the arguments, sends the command to its handler and
 * turns the outcome into an exit code. Main supplies the console writers, while Run takes them as
 * arguments and can be called without a real console. Handlers return their own code; usage
 * errors, sheet errors and three kinds of system exception are caught and become a message on the
 * error writer.
 */
using StationKeeper.Tools.Balance;
using StationKeeper.Tools.Sheets;
using StationKeeper.Tools.Simulation;

namespace StationKeeper.Tools;

/// <summary>The designers' tools: balance sheets and the balance simulator.</summary>
public static class ToolProgram
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>
    /// Written by hand apart from the tables in ToolOptions, so a new command or option has to be
    /// added in both places.
    /// </summary>
    public const string USAGE = """
        Usage:
          StationKeeper.Tools balance export --to DIR [--from FILE]
              write the balance (default: the game's shipped balance) as tab-separated sheets into DIR
          StationKeeper.Tools balance import --from DIR --to FILE [--base FILE]
              read the sheets of DIR into a balance file the game loads; what the sheets do not carry
              comes from --base (default: the shipped balance)
          StationKeeper.Tools balance pull --from DIR --to DIR
              save every sheet of a sheet source into a local folder, one file per sheet
              (sheets whose title holds "ignore" are left out)
          StationKeeper.Tools simulate --seeds A-B|A,B,.. --minutes M --out DIR [--skip-tutorial] [--parallel N] [--program DLL]
              play the real game headless with the bot on each seed, then write summary.md, summary.tsv
              and charts (money, purchases, rooms over game time) into DIR
        Exit codes: 0 done, 1 failed (the message says why), 2 bad command line.
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The count test must come first, because args[0] does not exist on an empty line. Both
        // cases print the same text, but an empty line counts as bad usage.
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(USAGE);
            return args.Count == 0 ? EXIT_USAGE : EXIT_OK;
        }
        // Declared outside the try so the handlers below can name the command. Parse assigns it
        // before refusing an unknown command or option; it stays null when "balance" comes without
        // its second word.
        string? command = null;
        try
        {
            var options = ToolOptions.Parse(args, out command);
            // The shipped balance is looked up just when the option is missing. The last arm is
            // reached if ToolOptions accepts a command that has no handler here.
            return command switch
            {
                "balance export" => BalanceCommands.Export(options.Get("--from") ?? ToolPaths.ShippedBalance(), options.Require("--to"), output),
                "balance import" => BalanceCommands.Import(options.Require("--from"), options.Require("--to"), options.Get("--base") ?? ToolPaths.ShippedBalance(), output),
                "balance pull" => BalanceCommands.Pull(new FolderSheetSource(options.Require("--from")), options.Require("--to"), output),
                "simulate" => Simulator.Run(SimulationOptions.From(options), output, error),
                _ => throw new ToolUsageException($"unknown command '{command}'"),
            };
        }
        catch (ToolUsageException e)
        {
            error.WriteLine($"StationKeeper.Tools{(command is null ? "" : " " + command)}: {e.Message}");
            error.WriteLine(USAGE);
            return EXIT_USAGE;
        }
        catch (SheetException e)
        {
            error.WriteLine($"StationKeeper.Tools {command}: {e.Message}");
            return EXIT_FAILED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Other exception types are not caught and leave Run with their stack trace.
            error.WriteLine($"StationKeeper.Tools {command}: {e.Message}");
            return EXIT_FAILED;
        }
    }
}
