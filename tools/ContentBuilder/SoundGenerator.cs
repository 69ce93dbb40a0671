/*
 * Synthesises a tone, a linear sweep or a sequence of notes into a complete WAV file held in
 * memory. RenderWav validates the spec, sizes the array from the sample count, has WriteHeader
 * fill the first 44 bytes and then writes one 16-bit sample after another behind them. The header
 * and the loop depend on the same count, so a change to the sample format must be made in both.
 */
using System.Buffers.Binary;

namespace ContentBuilder;

/// <summary>Generates tones (optionally swept) with a short fade in and out, as 16-bit mono PCM WAV.</summary>
internal static class SoundGenerator
{
    private const float FadeSeconds = 0.01f;

    public static byte[] RenderWav(SoundSpec spec)
    {
        if (spec.SampleRate is < 8000 or > 96000 || spec.Seconds is <= 0f or > 60f || spec.Frequency <= 0f)
        {
            throw new ContentException($"sound {spec.Path}: rate, length or frequency out of range");
        }

        // For example, 0.5 seconds at 22050 Hz give 11025 samples, two bytes each.
        var count = (int)MathF.Round(spec.Seconds * spec.SampleRate);
        var data = new byte[44 + (count * 2)];
        WriteHeader(data, spec.SampleRate, count);
        // Counted in cycles and advanced sample by sample, so the wave continues without a jump
        // while the frequency changes.
        var phase = 0.0;
        var endFrequency = spec.ToFrequency ?? spec.Frequency;
        var volume = Math.Clamp(spec.Volume, 0f, 1f);
        var fade = Math.Max(1, (int)(FadeSeconds * spec.SampleRate));
        // An empty list counts as none. With notes, the sweep is ignored, yet Frequency must still
        // pass the check above.
        var notes = spec.Notes is { Length: > 0 } n ? n : null;
        if (notes is not null && Array.Exists(notes, f => f <= 0f))
        {
            throw new ContentException($"sound {spec.Path}: a note's frequency is not positive");
        }

        // Integer division leaves a remainder, which goes to the last note: 11025 samples in 4
        // notes give 2756 each and 2757 for the last.
        var noteLength = notes is null ? count : Math.Max(1, count / notes.Length);
        for (var i = 0; i < count; i++)
        {
            // A single sample would otherwise divide zero by zero.
            var t = count == 1 ? 0.0 : i / (double)(count - 1);
            var note = notes is null ? 0 : Math.Min(notes.Length - 1, i / noteLength);
            var frequency = notes is null ? spec.Frequency + ((endFrequency - spec.Frequency) * t) : notes[note];
            var cycle = phase - Math.Floor(phase);
            var sample = spec.Wave switch
            {
                "sine" => Math.Sin(cycle * Math.Tau),
                "square" => cycle < 0.5 ? 1.0 : -1.0,
                "triangle" => 1.0 - (4.0 * Math.Abs(cycle - 0.5)),
                "saw" => (2.0 * cycle) - 1.0,
                _ => throw new ContentException($"sound {spec.Path}: unknown wave \"{spec.Wave}\""),
            };
            // Each note fades in and out on its own, so a tune's notes are heard apart.
            var noteStart = note * noteLength;
            var noteEnd = notes is null || note == notes.Length - 1 ? count : noteStart + noteLength;
            // Zero on a note's first and last sample, rising to 1 over the fade: at 22050 Hz the
            // fade is 220 samples, so sample 110 of a long enough note has 0.5.
            var envelope = Math.Min(1.0, Math.Min(i - noteStart, noteEnd - 1 - i) / (double)fade);
            var value = (short)Math.Round(sample * envelope * volume * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + (i * 2)), value);
            phase += frequency / spec.SampleRate;
        }

        return data;
    }

    private static void WriteHeader(byte[] d, int rate, int samples)
    {
        var span = d.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the sample data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + (samples * 2));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second, at two bytes per mono sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
    }
}
