using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// The window library's log, taken over: its messages print as the library printed them (level and text on
/// standard output), and a message that means the run cannot go on (see <see cref="WindowLibraryMessages"/>)
/// is logged as the game's error and ends the program with its failure code, before the library can crash.
/// Nothing is saved on that way out: the game is still building, and no save of it is wanted.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    private const int TEXT_BYTES = 2048;

    private static readonly object _gate = new();
    private static readonly WindowLibraryMessages _messages = new();
    private static bool _installed;

    public static void Install()
    {
        lock (_gate)
        {
            if (_installed) return;
            _installed = true;
        }
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Marks the library's window opening: a platform failure meanwhile ends the start.</summary>
    public static void SetOpening(bool opening)
    {
        lock (_gate) _messages.Opening = opening;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var logLevel = (TraceLogLevel)level;
            var text = Format(format, args);
            Console.Out.WriteLine(Prefix(logLevel) + text);
            string? ending;
            lock (_gate) ending = _messages.Take(text, logLevel == TraceLogLevel.Fatal);
            if (ending is null) return;
            Log.Error(ending);
            Console.Out.Flush();
            Console.Error.Flush();
            // The library would go on into calls that crash: the program ends here, with its failure code.
            Environment.Exit(Program.EXIT_FAILED);
        }
        catch
        {
            // Nothing may leave a callback from native code; a message that cannot be printed is dropped.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        var buffer = stackalloc byte[TEXT_BYTES];
        // The argument list can be walked once only: one call into a buffer that is large enough for the library's
        // messages (it keeps them far shorter), cut if not.
        var written = OperatingSystem.IsWindows()
            ? WindowsFormat(buffer, TEXT_BYTES, format, args)
            : PosixFormat(buffer, TEXT_BYTES, format, args);
        if (written < 0) return new string(format);
        return Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(written, TEXT_BYTES - 1)) ?? "";
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int PosixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
