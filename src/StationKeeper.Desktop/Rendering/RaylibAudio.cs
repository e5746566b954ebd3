using Raylib_cs;
using StationKeeper.Engine.Audio;
using StationKeeper.Engine.Diagnostics;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// The game's sounds through the window library's audio: effects and the music loop are synthesised once
/// when the game hands them over, then played from memory. With no audio device the game stays silent and
/// says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    public const string NO_DEVICE = "No audio device: the game runs silent.";

    private readonly List<Sound> _effects = new();
    private Sound _music;
    private bool _hasMusic;
    private bool _musicOn;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the audio device; none when the machine has no usable one.</summary>
    public static RaylibAudio? TryStart()
    {
        if (!AudioProbe.MayHaveDevice())
        {
            Log.Info(NO_DEVICE);
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
        }
        Log.Info(NO_DEVICE);
        return null;
    }

    public void Load(IReadOnlyList<ToneShape> effects, MusicShape? music)
    {
        Unload();
        for (var i = 0; i < effects.Count; i++) _effects.Add(ToSound(ToneSynth.ToWav(ToneSynth.Render(effects[i]))));
        if (music is { Notes.Length: > 0 })
        {
            _music = ToSound(ToneSynth.ToWav(ToneSynth.Render(music)));
            _hasMusic = Raylib.IsSoundValid(_music);
        }
    }

    public void PlayEffect(int index)
    {
        if ((uint)index < (uint)_effects.Count) Raylib.PlaySound(_effects[index]);
    }

    public void SetMusic(bool playing)
    {
        _musicOn = playing;
        if (!_hasMusic) return;
        if (playing) Raylib.PlaySound(_music);
        else Raylib.StopSound(_music);
    }

    /// <summary>Once a frame: the music starts over when it ends.</summary>
    public void Update()
    {
        if (_musicOn && _hasMusic && !Raylib.IsSoundPlaying(_music)) Raylib.PlaySound(_music);
    }

    private static Sound ToSound(byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private void Unload()
    {
        foreach (var s in _effects) Raylib.UnloadSound(s);
        _effects.Clear();
        if (_hasMusic) Raylib.UnloadSound(_music);
        _hasMusic = false;
    }

    public void Dispose()
    {
        Unload();
        Raylib.CloseAudioDevice();
    }
}
