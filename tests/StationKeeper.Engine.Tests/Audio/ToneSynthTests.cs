/*
 * Checks ToneSynth by the samples it renders and the WAV bytes it wraps around them, without
 * playing a sound. Tones are tested for length, loudness and ending, and the music loop for note
 * lengths, silent rests and header fields.
 */
using System.Buffers.Binary;
using StationKeeper.Engine.Audio;

namespace StationKeeper.Engine.Tests.Audio;

public sealed class ToneSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void A_tone_lasts_its_time_stays_under_its_volume_and_fades_to_silence(Waveform form)
    {
        var tone = new ToneShape { Name = "t", Waveform = form, StartHz = 600, EndHz = 300, Seconds = 0.2f, Volume = 0.4f };
        var samples = ToneSynth.Render(tone, 22050);
        Assert.Equal(4410, samples.Length);
        // Widened to int first, because Math.Abs throws on short.MinValue.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 1000, (int)(0.4f * short.MaxValue) + 1);
        Assert.True(Math.Abs((int)samples[^1]) < 50);
    }

    [Fact]
    public void The_music_loop_is_whole_notes_with_rests_silent_and_a_readable_wav_around_it()
    {
        var music = new MusicShape { Notes = [440, 0, 330], NoteSeconds = 0.1f, Volume = 0.2f };
        var samples = ToneSynth.Render(music, 10000);
        Assert.Equal(3000, samples.Length);
        // A note of 0 Hz is a rest. At 1000 samples a note, the second of the three fills samples
        // 1000 to 1999.
        Assert.All(samples.Skip(1000).Take(1000), s => Assert.Equal(0, s));
        Assert.True(Math.Abs((int)samples[0]) < 100 && Math.Abs((int)samples[^1]) < 300);

        var wav = ToneSynth.ToWav(samples, 10000);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(10000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // The data size is in bytes: 3000 samples of 2 bytes each. Sample 500 therefore starts
        // 1000 bytes after the 44-byte header.
        Assert.Equal(6000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(44 + 6000, wav.Length);
        Assert.Equal(samples[500], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 1000)));
    }
}
