using StationKeeper.Engine.Scene;

namespace StationKeeper.Engine.Rendering;

/// <summary>
/// A zone marked on the floor (purchase zones, trays, service spots): a ring or a square with a
/// pulsing outline and a fill that grows with <see cref="Fill"/> (the share paid, served, …).
/// </summary>
public sealed class FloorZoneVisual : Component
{
    public ZoneShape Shape = ZoneShape.Ring;

    /// <summary>Diameter of a ring or side of a square, in world units (before scale).</summary>
    public float Size = 2f;

    public Color Color = new(1f, 1f, 1f, 0.9f);
    public Color FillColor = new(0.3f, 0.85f, 0.4f, 0.55f);

    /// <summary>Filled share 0..1, drawn as a sweep around the centre.</summary>
    public float Fill;

    /// <summary>Width of the outline in world units.</summary>
    public float OutlineWidth = 0.12f;

    /// <summary>Pulses of the outline per second; 0 keeps it still.</summary>
    public float PulseSpeed = 1.2f;

    /// <summary>How much the outline grows at the top of a pulse, as a share of its size.</summary>
    public float PulseAmount = 0.06f;

    /// <summary>Outline and fill brightness at the bottom of a pulse, 0..1.</summary>
    public float PulseMinAlpha = 0.55f;
}
