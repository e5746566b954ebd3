/*
 * Counts trigger callbacks by kind and, if a log list is assigned, adds a line naming its own
 * object before the other collider; recorders sharing one list therefore show the order of calls
 * across objects.
 */
using StationKeeper.Engine.Physics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Tests.Physics;

/// <summary>Writes every trigger callback of its object into a shared log ("self>other:Kind").</summary>
internal sealed class TriggerRecorder : Component, ITriggerListener
{
    public List<string>? Log;
    public int Enters;
    public int Stays;
    public int Exits;

    public void OnTriggerEnter(Collider other)
    {
        Enters++;
        Log?.Add($"{Name}>{other.Name}:Enter");
    }

    public void OnTriggerStay(Collider other)
    {
        Stays++;
        Log?.Add($"{Name}>{other.Name}:Stay");
    }

    public void OnTriggerExit(Collider other)
    {
        Exits++;
        Log?.Add($"{Name}>{other.Name}:Exit");
    }
}
