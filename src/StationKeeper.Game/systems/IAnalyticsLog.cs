namespace StationKeeper.Game.Systems;

/// <summary>
/// Where the analytics back-ends deliver what they send: one record per call, with the back-end, the
/// call, the event name and its parameters in order. A record is taken in full during the call (the
/// callers reuse their parameter lists and reset their batches right after).
/// </summary>
public interface IAnalyticsLog
{
    /// <summary>Parameter values are text, whole or real numbers, booleans or null.</summary>
    void Write(string sdk, string call, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters);

    /// <summary>Pushes what was written so far to its store.</summary>
    void Flush();
}
