namespace StationKeeper.Tools.Simulation;

public sealed record SimulationOptions
{
    public static SimulationOptions From(ToolOptions options) => new();
}
