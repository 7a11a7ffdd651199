namespace Tunova.Server.Demo.Music;

/// <summary>
/// Plays a <see cref="Song"/> into mono samples: synthesised drums, a filtered bass, a lead with
/// vibrato and an echo, soft pads. The result is normalised so its loudest sample sits just
/// below full scale, which keeps every track free of clipping whatever its notes.
/// </summary>
public sealed class Synthesizer
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>Silence after the last beat, so the final notes ring out.</summary>
    public const double RING_OUT_SECONDS = 2.0;

    private const double PEAK = 0.89;

    private readonly MusicStyle style;
    private readonly SeededRandom random;

    public Synthesizer(MusicStyle style, SeededRandom random)
    {
        this.style = style;
        this.random = random;
    }

    /// <summary>The whole song, <see cref="RING_OUT_SECONDS"/> longer than its last beat.</summary>
    public float[] Render(Song song)
    {
        var length = (int)Math.Ceiling((song.Tempo.SecondsAt(song.LengthBeats) + RING_OUT_SECONDS) * SAMPLE_RATE);
        var drums = new double[length];
        var bass = new double[length];
        var lead = new double[length];
        var pads = new double[length];
        foreach (var note in song.Notes)
        {
            var start = song.Tempo.SecondsAt(note.Beat);
            var seconds = song.Tempo.SecondsAt(note.Beat + note.LengthBeats) - start;
            var first = (int)Math.Round(start * SAMPLE_RATE);
            switch (note.Instrument)
            {
                case Instrument.Kick:
                    Kick(drums, first, note.Velocity);
                    break;
                case Instrument.Snare:
                    Snare(drums, first, note.Velocity);
                    break;
                case Instrument.HiHat:
                    Hat(drums, first, note.Velocity * 0.35, 0.05);
                    break;
                case Instrument.OpenHat:
                    Hat(drums, first, note.Velocity * 0.3, 0.3);
                    break;
                case Instrument.Bass:
                    Tone(bass, first, seconds, note, style.BassWave, 0.005, 0.03, 900, detune: false, vibrato: false);
                    break;
                case Instrument.Lead:
                    Tone(lead, first, seconds, note, style.LeadWave, 0.01, 0.08, 3500, detune: true, vibrato: seconds > 0.4);
                    break;
                case Instrument.Pad:
                    Tone(pads, first, seconds, note, Waveform.Saw, 0.35, 0.6, 1200, detune: true, vibrato: false);
                    break;
            }
        }
        Echo(lead, song.Tempo.Changes[0].Bpm);
        var mix = new float[length];
        var peak = 1e-9;
        for (var i = 0; i < length; i++)
        {
            var v = 0.8 * drums[i] + 0.55 * bass[i] + 0.32 * lead[i] + 0.14 * pads[i];
            mix[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        var gain = (float)(PEAK / peak);
        for (var i = 0; i < length; i++)
        {
            mix[i] *= gain;
        }
        return mix;
    }

    private static void Kick(double[] bus, int first, double velocity)
    {
        var phase = 0.0;
        var count = Math.Min(bus.Length - first, (int)(0.4 * SAMPLE_RATE));
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var frequency = 45 + 110 * Math.Exp(-t * 28);
            phase += frequency / SAMPLE_RATE;
            var click = i < 60 ? (60 - i) / 60.0 * 0.3 : 0;
            bus[first + i] += velocity * (Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 7) + click);
        }
    }

    private void Snare(double[] bus, int first, double velocity)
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
            bus[first + i] += velocity * (0.45 * body + 0.55 * bright * Math.Exp(-t * 16));
        }
    }

    private void Hat(double[] bus, int first, double velocity, double seconds)
    {
        var count = Math.Min(bus.Length - first, (int)(seconds * SAMPLE_RATE));
        var previous = 0.0;
        var decay = 4.0 / seconds;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SAMPLE_RATE;
            var noise = random.NextDouble() * 2 - 1;
            // The difference of successive noise samples keeps only the hiss of a cymbal.
            bus[first + i] += velocity * (noise - previous) * Math.Exp(-t * decay);
            previous = noise;
        }
    }

    private static void Tone(double[] bus, int first, double seconds, SongNote note, Waveform wave,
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
            bus[first + i] += note.Velocity * Envelope(t, seconds, attack, release) * filtered;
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
    private static void Echo(double[] bus, double bpm)
    {
        var delay = (int)(0.75 * 60 / bpm * SAMPLE_RATE);
        for (var i = delay; i < bus.Length; i++)
        {
            bus[i] += 0.3 * bus[i - delay];
        }
    }
}
