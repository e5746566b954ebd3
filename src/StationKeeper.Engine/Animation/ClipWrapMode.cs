namespace StationKeeper.Engine.Animation;

/// <summary>How a clip behaves at its end.</summary>
public enum ClipWrapMode
{
    /// <summary>Play once and hold the last pose.</summary>
    Once = 0,
    Loop = 1,
    /// <summary>Forwards, backwards, forwards…</summary>
    PingPong = 2,
}
