using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.NativeAot;

namespace StationKeeper.Bench;

public static class Program
{
    private const string NATIVE = "--native";

    /// <summary>
    /// Runs the benchmarks BenchmarkDotNet's switcher picks. With <c>--native</c> they run compiled natively, ahead of
    /// time, as the published program is (the engine and the game keep themselves whole there, as in the published program).
    /// </summary>
    public static void Main(string[] args)
    {
        var native = Array.IndexOf(args, NATIVE) >= 0;
        var config = native
            ? DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(NativeAotToolchain.CreateBuilder()
                .UseNuGet().TargetFrameworkMoniker("net10.0").ToToolchain()).WithId("Native"))
            : null;
        var rest = native ? Array.FindAll(args, a => a != NATIVE) : args;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest, config);
    }
}
