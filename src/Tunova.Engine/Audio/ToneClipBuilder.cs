namespace Tunova.Engine.Audio;

/// <summary>
/// Makes mono clips by code: a silent buffer of a given length to which sine tones with a short
/// attack and a decaying tail are added (a metronome beat, a button click). Hand the built
/// <see cref="PcmAudio"/> to <see cref="IAudioDevice.CreateClip"/>.
/// </summary>
public sealed class ToneClipBuilder
{
    private const float ATTACK_SECONDS = 0.002f;
    private const float RELEASE_SECONDS = 0.004f;
    private const float DECAY_RATE = 6f;

    private readonly float[] samples;
    private readonly int sampleRate;

    /// <param name="seconds">Length of the clip.</param>
    /// <param name="sampleRate">Frames per second.</param>
    public ToneClipBuilder(float seconds, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(seconds, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        this.sampleRate = sampleRate;
        samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    /// <summary>
    /// Adds a sine tone starting at <paramref name="start"/> seconds; its envelope rises in 2 ms,
    /// decays exponentially and closes to silence at <paramref name="start"/> + <paramref name="duration"/>.
    /// The part past the clip's end is dropped.
    /// </summary>
    public ToneClipBuilder AddTone(float start, float duration, float frequency, float amplitude = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(duration, 0f);
        int first = (int)MathF.Round(start * sampleRate);
        int count = (int)MathF.Round(duration * sampleRate);
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = (float)i / sampleRate;
            float envelope = MathF.Min(1f, t / ATTACK_SECONDS)
                * MathF.Exp(-DECAY_RATE * t / duration)
                * MathF.Min(1f, (duration - t) / RELEASE_SECONDS);
            samples[first + i] += amplitude * envelope * MathF.Sin(2f * MathF.PI * frequency * t);
        }
        return this;
    }

    /// <summary>The clip so far, with samples clipped to [-1, 1].</summary>
    public PcmAudio Build()
    {
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            copy[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return new PcmAudio(copy, 1, sampleRate);
    }
}
