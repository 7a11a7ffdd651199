using System.Buffers;
using Tunova.Server.Demo.Charts;
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo;

/// <summary>Composes one track and writes its audio, preview and three charts.</summary>
public static class DemoMusicWriter
{
    public const double PREVIEW_SECONDS = 15;
    private const double PREVIEW_FADE_SECONDS = 0.5;

    /// <summary>What the listing needs to know of the written music.</summary>
    /// <param name="Levels">Levels of easy, normal and hard.</param>
    /// <param name="NoteCounts">Judgeable units of easy, normal and hard.</param>
    public sealed record Facts(float LengthSeconds, int[] Levels, int[] NoteCounts);

    /// <summary>The song and its charts, without rendering any sound.</summary>
    public static (Song Song, Chart[] Charts, double MusicSeconds) Compose(DemoTrackPlan plan, DemoCatalogueOptions options)
    {
        var random = SeededRandom.For(options.Seed, "music/" + plan.Key);
        var seconds = Math.Min(plan.Seconds, options.MaxSeconds ?? double.MaxValue);
        var song = new SongComposer(plan.Style, random).Compose(plan.Bpm, plan.ChangedBpm, seconds);
        var musicSeconds = song.Tempo.SecondsAt(song.LengthBeats);
        var charts = Enum.GetValues<ChartDifficulty>().Select(d => ChartBuilder.Build(song, d, musicSeconds)).ToArray();
        return (song, charts, musicSeconds);
    }

    /// <summary>Writes the track's files; its audio is made in buffers from <paramref name="pool"/>.</summary>
    public static Facts Write(DemoTrackPlan plan, DemoCatalogueOptions options, string folder, ArrayPool<float> pool)
    {
        var (song, charts, _) = Compose(plan, options);
        var length = Synthesizer.Length(song);
        var rented = pool.Rent(length);
        try
        {
            var samples = rented.AsSpan(0, length);
            new Synthesizer(plan.Style, SeededRandom.For(options.Seed, "noise/" + plan.Key)).Render(song, samples, pool);
            DemoPaths.Write(folder, DemoPaths.Audio(plan.Key), s => WavWriter.Write(s, rented.AsSpan(0, length), Synthesizer.SAMPLE_RATE));
            var preview = AudioExcerpt.Cut(samples, Synthesizer.SAMPLE_RATE, song.Tempo.SecondsAt(song.PreviewBeat), PREVIEW_SECONDS, PREVIEW_FADE_SECONDS);
            DemoPaths.Write(folder, DemoPaths.Preview(plan.Key), s => WavWriter.Write(s, preview, Synthesizer.SAMPLE_RATE));
        }
        finally
        {
            pool.Return(rented);
        }
        foreach (var chart in charts)
        {
            DemoPaths.Write(folder, DemoPaths.Pattern(plan.Key, (int)chart.Difficulty), s => ChartWriter.Write(s, chart));
        }
        return new Facts(length / (float)Synthesizer.SAMPLE_RATE, charts.Select(c => c.Level).ToArray(), charts.Select(c => c.NoteCount).ToArray());
    }
}
