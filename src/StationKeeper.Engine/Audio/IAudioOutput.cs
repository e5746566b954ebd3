namespace StationKeeper.Engine.Audio;

/// <summary>Where the game's sounds are heard; the host provides one when it has an audio device.</summary>
public interface IAudioOutput
{
    /// <summary>Prepares the effects (by index, in order) and the music loop.</summary>
    void Load(IReadOnlyList<ToneShape> effects, MusicShape? music);

    void PlayEffect(int index);

    /// <summary>Starts or stops the music loop.</summary>
    void SetMusic(bool playing);
}
