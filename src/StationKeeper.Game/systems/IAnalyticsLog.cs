namespace StationKeeper.Game.Systems;

/// <summary>
/// Where the analytics back-ends deliver what they send: one record per call, with the back-end, the
/// call, the event name and its parameters in order. A record is taken in full during the call (the
/// callers reuse their parameter lists and reset their batches right after).
/// </summary>
public interface IAnalyticsLog
{
    /// <summary>The name is a text (or null) and its key is not used; parameters are written in their order, each as its kind says.</summary>
    void Write(string sdk, string call, in AnalyticsField name, IReadOnlyList<AnalyticsField> parameters);

    /// <summary>Pushes what was written so far to its store.</summary>
    void Flush();
}
