using System.Numerics;
using StationKeeper.Engine.Scene;

namespace StationKeeper.Game.Stations;

/// <summary>A level path (the police car's route): a waypoint list for vehicles: the children of <see cref="Root"/>, in hierarchy order.</summary>
[Serializable]
public sealed class WaypointPath
{
    public Transform? Root;

    /// <summary>The world positions of every transform under the root (the root itself excluded), depth first.</summary>
    public Vector3[] GetPath
    {
        get
        {
            var result = new List<Vector3>();
            if (Root is not null) Collect(Root, result);
            return result.ToArray();
        }
    }

    private static void Collect(Transform parent, List<Vector3> result)
    {
        for (var i = 0; i < parent.Children.Count; i++)
        {
            var child = parent.Children[i];
            result.Add(child.Position);
            Collect(child, result);
        }
    }
}
