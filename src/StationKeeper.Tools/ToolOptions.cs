/*
 * Splits a command line into a command name and its options, refusing with ToolUsageException what
 * the command does not list. Parse checks the words against two static tables, one for options
 * with a value and one for bare switches, and fills an instance that callers query afterwards.
 * Values stay raw strings.
 */
namespace StationKeeper.Tools;

/// <summary>A command ("balance export", "simulate") and its options: "--name value" pairs and bare switches.</summary>
public sealed class ToolOptions
{
    /// <summary>
    /// A command must have an entry here to be accepted at all; an entry in _switches alone is not
    /// enough.
    /// </summary>
    private static readonly Dictionary<string, string[]> _known = new(StringComparer.Ordinal)
    {
        ["balance export"] = ["--to", "--from"],
        ["balance import"] = ["--from", "--to", "--base"],
        ["balance pull"] = ["--from", "--to"],
        ["simulate"] = ["--seeds", "--minutes", "--out", "--parallel", "--program"],
    };

    private static readonly Dictionary<string, string[]> _switches = new(StringComparer.Ordinal)
    {
        ["simulate"] = ["--skip-tutorial"],
    };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    /// <summary>
    /// Needs at least one argument. "balance" takes a second word into the name, so "balance export
    /// --to d" yields "balance export" with options from index 2.
    /// </summary>
    public static ToolOptions Parse(IReadOnlyList<string> args, out string command)
    {
        var skip = args[0] == "balance" ? 2 : 1;
        if (args[0] == "balance" && args.Count < 2) throw new ToolUsageException("balance needs export, import or pull");
        command = skip == 2 ? $"balance {args[1]}" : args[0];
        if (!_known.TryGetValue(command, out var names)) throw new ToolUsageException($"unknown command '{command}'");
        var switches = _switches.GetValueOrDefault(command) ?? [];
        var options = new ToolOptions();
        for (var i = skip; i < args.Count; i++)
        {
            var arg = args[i];
            if (switches.Contains(arg))
            {
                options._flags.Add(arg);
                continue;
            }
            if (!names.Contains(arg)) throw new ToolUsageException($"unknown option '{arg}'");
            // A following word that starts with "--" counts as the next option, not as a value; a
            // single dash, as in "-4", passes.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ToolUsageException($"{arg} needs a value");
            if (!options._values.TryAdd(arg, args[++i])) throw new ToolUsageException($"{arg} is given twice");
        }
        return options;
    }

    public string? Get(string name) => _values.GetValueOrDefault(name);

    public string Require(string name) => Get(name) ?? throw new ToolUsageException($"{name} is needed");

    public bool Has(string flag) => _flags.Contains(flag);
}
