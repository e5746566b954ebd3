namespace StationKeeper.Engine.Audio;

/// <summary>A quiet looping tune: notes (Hz, 0 for a rest) of equal length played in turn.</summary>
[Serializable]
public sealed class MusicShape
{
    public float[] Notes = [];
    public float NoteSeconds = 0.3f;
    public float Volume = 0.12f;
    public Waveform Waveform = Waveform.Triangle;
    /// <summary>A lower note an octave below each note, mixed in at this share (0 for none).</summary>
    public float Bass = 0.5f;
}
