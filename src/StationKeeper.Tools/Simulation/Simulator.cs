namespace StationKeeper.Tools.Simulation;

public static class Simulator
{
    public static int Run(SimulationOptions options, TextWriter output, TextWriter error) => ToolProgram.EXIT_FAILED;
}
