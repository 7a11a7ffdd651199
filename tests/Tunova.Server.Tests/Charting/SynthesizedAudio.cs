using System.Buffers.Binary;

namespace Tunova.Server.Tests.Charting;

/// <summary>Sounds made in code for the charting's front end: music it must hear, and sound that holds no beat.</summary>
internal static class SynthesizedAudio
{
    public const int RATE = 44100;

    /// <summary>A band at 112 beats a minute: kick on the beats, snare on two and four, eighth hi-hats, a bass line.</summary>
    public static float[] DrumPiece(double seconds = 30)
    {
        var samples = new float[(int)(seconds * RATE)];
        var random = new Random(7);
        var eighth = 60 / 112.0 / 2;
        for (var step = 0; step * eighth < seconds - 0.5; step++)
        {
            var at = (int)(step * eighth * RATE);
            Add(samples, at, 0.25, (i, t) => 0.25f * (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.02f));
            if (step % 2 == 0)
            {
                Add(samples, at, 0.3, (i, t) => 0.8f * MathF.Sin(2 * MathF.PI * (50 + 80 * MathF.Exp(-t / 0.03f)) * t) * MathF.Exp(-t / 0.12f));
                var bass = new[] { 55f, 55f, 65.4f, 49f }[step / 8 % 4];
                Add(samples, at, 0.25, (i, t) => 0.3f * MathF.Sin(2 * MathF.PI * bass * t) * MathF.Exp(-t / 0.2f));
            }

            if (step % 4 == 2)
            {
                Add(samples, at, 0.2, (i, t) => 0.5f * (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.06f));
            }
        }

        return samples;
    }

    /// <summary>
    /// A soft vibraphone-like melody at 84 beats a minute, no drums, peaking near -30 dBFS: struck bars of a few partials
    /// that ring on for a second and overlap the next.
    /// </summary>
    public static float[] QuietDrumlessPiece(double seconds = 30)
    {
        var samples = new float[(int)(seconds * RATE)];
        var notes = new[] { 0, 4, 7, 12, 9, 7, 4, 2, 5, 9, 12, 14, 12, 7, 4, 0 };
        var beat = 60 / 84.0;
        for (var n = 0; n * beat < seconds - 1.5; n++)
        {
            var frequency = 440f * MathF.Pow(2, notes[n % notes.Length] / 12f);
            var loudness = n % 2 == 0 ? 0.03f : 0.02f;
            Add(samples, (int)(n * beat * RATE), 1.5, (i, t) =>
            {
                var attack = Math.Min(1f, t / 0.004f);
                var tone = MathF.Sin(2 * MathF.PI * frequency * t) + 0.3f * MathF.Sin(2 * MathF.PI * 4 * frequency * t) * MathF.Exp(-t / 0.1f);
                return loudness * attack * tone * MathF.Exp(-t / 0.6f);
            });
        }

        return samples;
    }

    /// <summary>±1 step of 16-bit audio, at random: a silent recording's dither.</summary>
    public static float[] Dither(double seconds = 30)
    {
        var random = new Random(3);
        return Enumerable.Range(0, (int)(seconds * RATE)).Select(_ => random.Next(-1, 2) / 32768f).ToArray();
    }

    public static float[] WhiteNoise(double seconds = 30)
    {
        var random = new Random(5);
        return Enumerable.Range(0, (int)(seconds * RATE)).Select(_ => 0.3f * (float)(random.NextDouble() * 2 - 1)).ToArray();
    }

    public static float[] Sine(double frequency, double seconds = 30) =>
        Enumerable.Range(0, (int)(seconds * RATE)).Select(i => 0.5f * (float)Math.Sin(2 * Math.PI * frequency * i / RATE)).ToArray();

    /// <summary>Mains hum: 50 Hz and its first harmonics, as a badly earthed cable records it.</summary>
    public static float[] Hum(double seconds = 30) => Enumerable.Range(0, (int)(seconds * RATE)).Select(i =>
    {
        var t = i / (double)RATE;
        return (float)(0.3 * Math.Sin(2 * Math.PI * 50 * t) + 0.1 * Math.Sin(2 * Math.PI * 100 * t) + 0.05 * Math.Sin(2 * Math.PI * 150 * t));
    }).ToArray();

    public static float[] Scaled(float[] samples, double decibels)
    {
        var gain = (float)Math.Pow(10, decibels / 20);
        return samples.Select(s => s * gain).ToArray();
    }

    /// <summary>A mono PCM WAV file of 8 (unsigned) or 16 bits, rounded as a recorder would.</summary>
    public static byte[] Wav(float[] samples, int bits = 16)
    {
        var bytesPerSample = bits / 8;
        var data = samples.Length * bytesPerSample;
        var file = new byte[44 + data];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), RATE);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), RATE * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), (short)bits);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = Math.Clamp(samples[i], -1f, 1f);
            if (bits == 8)
            {
                file[44 + i] = (byte)Math.Clamp(Math.Round(s * 128 + 128), 0, 255);
            }
            else
            {
                BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + 2 * i), (short)Math.Clamp(Math.Round(s * 32768), -32768, 32767));
            }
        }

        return file;
    }

    private static void Add(float[] samples, int at, double seconds, Func<int, float, float> sound)
    {
        for (var i = 0; i < seconds * RATE && at + i < samples.Length; i++)
        {
            samples[at + i] += sound(i, i / (float)RATE);
        }
    }
}
