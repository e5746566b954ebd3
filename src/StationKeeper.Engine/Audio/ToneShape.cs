namespace StationKeeper.Engine.Audio;

/// <summary>
/// A short synthesised sound: a tone gliding from <see cref="StartHz"/> to <see cref="EndHz"/> over
/// <see cref="Seconds"/>, shaped by a quick attack and an exponential fade.
/// </summary>
[Serializable]
public sealed class ToneShape
{
    public string Name = "";
    public Waveform Waveform = Waveform.Sine;
    public float StartHz = 440f;
    public float EndHz = 440f;
    public float Seconds = 0.1f;
    public float Volume = 0.5f;
    public float AttackSeconds = 0.005f;
    /// <summary>How fast the tone fades: the envelope falls by e every Seconds / Decay.</summary>
    public float Decay = 4f;
}
