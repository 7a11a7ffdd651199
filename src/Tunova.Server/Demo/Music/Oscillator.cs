namespace Tunova.Server.Demo.Music;

/// <summary>
/// Band-limited oscillator shapes. The square, pulse and saw edges are smoothed with a
/// polynomial step (PolyBLEP), so high lead notes do not alias into harsh noise at the low sample rate.
/// </summary>
public static class Oscillator
{
    private const double PULSE_DUTY = 0.25;

    /// <summary>The value at <paramref name="phase"/> (0..1) of a wave advancing <paramref name="step"/> per sample.</summary>
    public static double Sample(Waveform wave, double phase, double step) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => 2 * Math.Abs(2 * phase - 1) - 1,
        Waveform.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep(Fraction(phase + 0.5), step),
        Waveform.Pulse => (phase < PULSE_DUTY ? 1 : -1) + PolyBlep(phase, step)
            - PolyBlep(Fraction(phase + 1 - PULSE_DUTY), step) - (2 * PULSE_DUTY - 1),
        Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, step),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, null),
    };

    public static double Fraction(double x) => x - Math.Floor(x);

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
