namespace StationKeeper.Desktop;

/// <summary>When a run ends: after a number of frames or of game seconds, whichever comes first.</summary>
public readonly record struct RunLimits(long? Frames, double? Seconds)
{
    public bool IsUnlimited => Frames is null && Seconds is null;

    public bool Reached(long frames, double gameSeconds) =>
        (Frames is { } f && frames >= f) || (Seconds is { } s && gameSeconds >= s - 1e-9);
}
