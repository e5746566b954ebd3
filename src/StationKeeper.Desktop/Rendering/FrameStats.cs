/*
 * Keeps the first 65,536 frame times in a fixed buffer, ignoring later ones, and works out
 * statistics only when asked, from a sorted copy.
 */
namespace StationKeeper.Desktop.Rendering;

/// <summary>Times of the frames the window drew (the whole frame: game tick, drawing, presenting).</summary>
internal sealed class FrameStats
{
    private readonly float[] _samples = new float[1 << 16];
    private int _count;

    public void Add(float milliseconds)
    {
        if (_count < _samples.Length) _samples[_count++] = milliseconds;
    }

    public int Count => _count;

    public (float Mean, float P50, float P99, float Max) Summary()
    {
        if (_count == 0) return (0f, 0f, 0f, 0f);
        var copy = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(copy);
        double sum = 0;
        foreach (var v in copy) sum += v;
        // With 10 samples P50 is index 5, the sixth smallest, and P99 is index 9, the maximum.
        return ((float)(sum / copy.Length), copy[copy.Length / 2], copy[Math.Min(copy.Length - 1, (int)(copy.Length * 0.99))], copy[^1]);
    }
}
