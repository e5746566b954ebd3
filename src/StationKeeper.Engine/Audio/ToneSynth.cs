/*
 * Turns shape data into sound in two steps: a Render overload computes samples from a phase, a
 * waveform and an envelope, and ToWav puts a header before them. No state is kept between calls
 * and the noise seeds are fixed by the input, so the same shape and rate repeat the same samples.
 * Give both steps the same sample rate, or the pitch and speed change.
 */
using System.Buffers.Binary;

namespace StationKeeper.Engine.Audio;

/// <summary>Renders tones and tunes to 16-bit mono samples and wraps them as WAV files in memory.</summary>
public static class ToneSynth
{
    public const int SAMPLE_RATE = 22050;

    public static short[] Render(ToneShape tone, int sampleRate = SAMPLE_RATE)
    {
        // Never empty: a tone lasts at least a millisecond and one sample.
        var count = Math.Max(1, (int)(MathF.Max(0.001f, tone.Seconds) * sampleRate));
        var samples = new short[count];
        var phase = 0.0;
        var noise = new System.Random(tone.Name.Length * 7919 + count);
        var volume = Math.Clamp(tone.Volume, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            var k = (float)i / count;
            var hz = tone.StartHz + (tone.EndHz - tone.StartHz) * k;
            // Summed step by step because the pitch glides. Multiplying hz by t instead would
            // overshoot: a one-second glide from 440 to 880 would end near 1320.
            phase += hz / sampleRate;
            var attack = tone.AttackSeconds <= 0f ? 1f : MathF.Min(1f, t / tone.AttackSeconds);
            // The last factor brings the tone down to nearly zero at its end even when Decay is
            // small.
            var envelope = attack * MathF.Exp(-tone.Decay * k) * (1f - k);
            var v = Wave(tone.Waveform, phase, noise) * envelope * volume;
            samples[i] = (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        return samples;
    }

    public static short[] Render(MusicShape music, int sampleRate = SAMPLE_RATE)
    {
        var perNote = Math.Max(1, (int)(MathF.Max(0.01f, music.NoteSeconds) * sampleRate));
        // A tune without notes gives one note's length of silence.
        var samples = new short[Math.Max(1, music.Notes.Length) * perNote];
        var volume = Math.Clamp(music.Volume, 0f, 1f);
        var noise = new System.Random(1);
        for (var n = 0; n < music.Notes.Length; n++)
        {
            var hz = music.Notes[n];
            // A rest keeps the zeros the new array starts with.
            if (hz <= 0f) continue;
            for (var i = 0; i < perNote; i++)
            {
                var t = (double)i / sampleRate;
                // Runs from 0 towards 1 over the note, so the envelope rises in the first
                // twentieth and falls in the last eighth.
                var k = (float)i / perNote;
                // Soft start and end of each note so the loop never clicks.
                var envelope = MathF.Min(1f, k * 20f) * MathF.Min(1f, (1f - k) * 8f);
                var v = Wave(music.Waveform, hz * t, noise) + music.Bass * Wave(Waveform.Sine, hz * 0.5 * t, noise);
                samples[n * perNote + i] = (short)(Math.Clamp(v * envelope * volume / (1f + music.Bass), -1f, 1f) * short.MaxValue);
            }
        }
        return samples;
    }

    /// <summary>A complete mono 16-bit PCM WAV file holding <paramref name="samples"/>.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SAMPLE_RATE)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The size of all that follows these first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    private static float Wave(Waveform form, double phase, System.Random noise)
    {
        // Only the fraction of the phase counts, so each whole number starts a new cycle.
        var p = phase - Math.Floor(phase);
        return form switch
        {
            Waveform.Square => p < 0.5 ? 0.6f : -0.6f,
            Waveform.Triangle => (float)(4.0 * Math.Abs(p - 0.5) - 1.0),
            Waveform.Noise => (float)(noise.NextDouble() * 2.0 - 1.0),
            _ => (float)Math.Sin(2.0 * Math.PI * p),
        };
    }
}
