using System.Numerics;

namespace StationKeeper.Engine.Animation;

/// <summary>Keyframes of one transform property; <see cref="Path"/> names a descendant ("Leaf", "Door/Leaf"), empty for the object itself.</summary>
[Serializable]
public sealed class PropertyCurve
{
    public string Path = "";
    public AnimatedProperty Property = AnimatedProperty.LocalScale;

    /// <summary>Ease in and out between keys instead of a straight line.</summary>
    public bool Smooth;

    /// <summary>Keys in time order.</summary>
    public List<VectorKey> Keys = new();

    /// <summary>The value at <paramref name="time"/>: held before the first and after the last key.</summary>
    public Vector3 Evaluate(float time)
    {
        if (Keys.Count == 0) return Vector3.Zero;
        return Keyframes.Locate(Keys, time, Smooth, out var i, out var t)
            ? Vector3.Lerp(Keys[i - 1].Value, Keys[i].Value, t)
            : Keys[i].Value;
    }
}
