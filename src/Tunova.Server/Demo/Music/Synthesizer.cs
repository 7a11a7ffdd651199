using System.Buffers;

namespace Tunova.Server.Demo.Music;

/// <summary>
/// Plays a <see cref="Song"/> into mono samples: synthesised drums, a filtered bass, a lead with
/// vibrato and an echo, soft pads. The result is normalised so its loudest sample sits just
/// below full scale, which keeps every track free of clipping whatever its notes.
/// </summary>
public sealed class Synthesizer
{
    /// <summary>16 kHz keeps the cymbals' shimmer while a track of a minute and a half stays under 3 MB.</summary>
    public const int SAMPLE_RATE = 16000;

    /// <summary>Silence after the last beat, so the final notes ring out.</summary>
    public const double RING_OUT_SECONDS = 2.0;

    private const double PEAK = 0.89;

    // Mix levels of the instrument groups.
    private const float DRUMS = 0.8f;
    private const float BASS = 0.55f;
    private const float LEAD = 0.32f;
    private const float PADS = 0.14f;

    private readonly MusicStyle style;
    private readonly SeededRandom random;

    public Synthesizer(MusicStyle style, SeededRandom random)
    {
        this.style = style;
        this.random = random;
    }

    /// <summary>Samples of the whole song, <see cref="RING_OUT_SECONDS"/> longer than its last beat.</summary>
    public static int Length(Song song) => (int)Math.Ceiling((song.Tempo.SecondsAt(song.LengthBeats) + RING_OUT_SECONDS) * SAMPLE_RATE);

    /// <summary>Plays the whole song into <paramref name="mix"/>, which holds <see cref="Length"/> samples;
    /// a second bus of that length comes from <paramref name="pool"/>.</summary>
    public void Render(Song song, Span<float> mix, ArrayPool<float> pool)
    {
        // Two buses: the lead alone, for its echo, and everything else already at its mix level.
        var length = mix.Length;
        mix.Clear();
        var rented = pool.Rent(length);
        try
        {
            var lead = rented.AsSpan(0, length);
            lead.Clear();
            Play(song, mix, lead);
            Echo(lead, song.Tempo.Changes[0].Bpm);
            var peak = 1e-9f;
            for (var i = 0; i < length; i++)
            {
                mix[i] += LEAD * lead[i];
                peak = Math.Max(peak, Math.Abs(mix[i]));
            }
            var gain = (float)(PEAK / peak);
            for (var i = 0; i < length; i++)
            {
                mix[i] *= gain;
            }
        }
        finally
        {
            pool.Return(rented);
        }
    }

    private void Play(Song song, Span<float> mix, Span<float> lead)
    {
        foreach (var note in song.Notes)
        {
            var start = song.Tempo.SecondsAt(note.Beat);
            var seconds = song.Tempo.SecondsAt(note.Beat + note.LengthBeats) - start;
            var first = (int)Math.Round(start * SAMPLE_RATE);
            switch (note.Instrument)
            {
                case Instrument.Kick:
                    Kick(mix, first, DRUMS * note.Velocity);
                    break;
                case Instrument.Snare:
                    Snare(mix, first, DRUMS * note.Velocity);
                    break;
                case Instrument.HiHat:
                    Hat(mix, first, DRUMS * note.Velocity * 0.35, 0.05);
                    break;
                case Instrument.OpenHat:
                    Hat(mix, first, DRUMS * note.Velocity * 0.3, 0.3);
                    break;
                case Instrument.Bass:
                    Tone(mix, first, seconds, note, BASS, style.BassWave, 0.005, 0.03, 900, detune: false, vibrato: false);
                    break;
                case Instrument.Lead:
                    Tone(lead, first, seconds, note, 1, style.LeadWave, 0.01, 0.08, 3500, detune: true, vibrato: seconds > 0.4);
                    break;
                case Instrument.Pad:
                    Tone(mix, first, seconds, note, PADS, Waveform.Saw, 0.35, 0.6, 1200, detune: true, vibrato: false);
                    break;
            }
        }
    }

    private static void Kick(Span<float> bus, int first, double velocity)
    {
        var phase = 0.0;
        var count = Math.Min(bus.Length - first, (int)(0.4 * SAMPLE_RATE));
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var frequency = 45 + 110 * Math.Exp(-t * 28);
            phase += frequency / SAMPLE_RATE;
            var click = i < 60 ? (60 - i) / 60.0 * 0.3 : 0;
            bus[first + i] += (float)(velocity * (Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 7) + click));
        }
    }

    private void Snare(Span<float> bus, int first, double velocity)
    {
        var count = Math.Min(bus.Length - first, (int)(0.22 * SAMPLE_RATE));
        var previous = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var noise = random.NextDouble() * 2 - 1;
            var bright = noise - 0.5 * previous;
            previous = noise;
            var body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 30);
            bus[first + i] += (float)(velocity * (0.45 * body + 0.55 * bright * Math.Exp(-t * 16)));
        }
    }

    private void Hat(Span<float> bus, int first, double velocity, double seconds)
    {
        var count = Math.Min(bus.Length - first, (int)(seconds * SAMPLE_RATE));
        var previous = 0.0;
        var decay = 4.0 / seconds;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var noise = random.NextDouble() * 2 - 1;
            // The difference of successive noise samples keeps only the hiss of a cymbal.
            bus[first + i] += (float)(velocity * (noise - previous) * Math.Exp(-t * decay));
            previous = noise;
        }
    }

    private static void Tone(Span<float> bus, int first, double seconds, SongNote note, float level, Waveform wave,
        double attack, double release, double cutoff, bool detune, bool vibrato)
    {
        var frequency = 440 * Math.Pow(2, (note.Pitch - 69) / 12.0);
        var count = Math.Min(bus.Length - first, (int)((seconds + release) * SAMPLE_RATE));
        var lowpass = 1 - Math.Exp(-2 * Math.PI * cutoff / SAMPLE_RATE);
        var filtered = 0.0;
        double phase = 0, phase2 = 0.25;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var bend = vibrato && t > 0.2 ? Math.Pow(2, 0.25 / 12 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, (t - 0.2) * 3)) : 1;
            var step = frequency * bend / SAMPLE_RATE;
            phase = Oscillator.Fraction(phase + step);
            var v = Oscillator.Sample(wave, phase, step);
            if (detune)
            {
                var step2 = step * 1.004;
                phase2 = Oscillator.Fraction(phase2 + step2);
                v = 0.6 * v + 0.4 * Oscillator.Sample(wave, phase2, step2);
            }
            filtered += lowpass * (v - filtered);
            bus[first + i] += (float)(level * note.Velocity * Envelope(t, seconds, attack, release) * filtered);
        }
    }

    /// <summary>Attack, a short fall to a sustain level, and a release after the note's end.</summary>
    private static double Envelope(double t, double seconds, double attack, double release)
    {
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else
        {
            level = 0.75 + 0.25 * Math.Exp(-(t - attack) * 8);
        }
        if (t > seconds)
        {
            level *= Math.Max(0, 1 - (t - seconds) / release);
        }
        return level;
    }

    /// <summary>A dotted-eighth feedback echo, which makes a dry lead sound like a produced one.</summary>
    private static void Echo(Span<float> bus, double bpm)
    {
        var delay = (int)(0.75 * 60 / bpm * SAMPLE_RATE);
        for (var i = delay; i < bus.Length; i++)
        {
            bus[i] += 0.3f * bus[i - delay];
        }
    }
}
