namespace Tunova.Server.Demo.Music;

/// <summary>Cuts a faded excerpt out of rendered samples, for previews.</summary>
public static class AudioExcerpt
{
    /// <summary>The samples from <paramref name="startSeconds"/> for <paramref name="seconds"/> (less when the audio
    /// ends first), faded in and out over <paramref name="fadeSeconds"/>.</summary>
    public static float[] Cut(ReadOnlySpan<float> samples, int sampleRate, double startSeconds, double seconds, double fadeSeconds)
    {
        var count = Math.Min(samples.Length, (int)Math.Round(seconds * sampleRate));
        var start = Math.Clamp((int)Math.Round(startSeconds * sampleRate), 0, samples.Length - count);
        var excerpt = samples.Slice(start, count).ToArray();
        var fade = Math.Min(count / 2, (int)(fadeSeconds * sampleRate));
        for (var i = 0; i < fade; i++)
        {
            var gain = (float)i / fade;
            excerpt[i] *= gain;
            excerpt[count - 1 - i] *= gain;
        }
        return excerpt;
    }
}
