/*
 * Runs generated samples through TrackCharter, pushing blocks and then calling Finish, and checks
 * the track that comes out. Metronome supplies the clicks for both the steady-tempo theory and the
 * clips too short for a tempo. Silence and short clips must end in empty lists, not exceptions.
 */
using Tunova.Server.Charting;

namespace Tunova.Server.Tests.Charting;

public sealed class TrackCharterTests
{
    /// <summary>Clicks at a steady tempo, louder on each bar's first beat, the same on every channel.</summary>
    private static float[] Metronome(int sampleRate, int channels, double bpm, double seconds)
    {
        var frames = (int)(seconds * sampleRate);
        var samples = new float[frames * channels];
        var period = 60 / bpm;
        // No click starts in the last 0.1 s, so each 50 ms click fits whole: 540 a minute for 1 s
        // gives nine, the last at 0.89 s.
        for (var beat = 0; beat * period < seconds - 0.1; beat++)
        {
            var start = (int)(beat * period * sampleRate);
            var loudness = beat % 4 == 0 ? 0.9f : 0.5f;
            for (var i = 0; i < sampleRate / 20 && start + i < frames; i++)
            {
                var value = loudness * MathF.Sin(2 * MathF.PI * 1000 * i / sampleRate) * MathF.Exp(-i / (sampleRate * 0.01f));
                for (var channel = 0; channel < channels; channel++)
                {
                    // Samples are interleaved, so a frame's channels lie side by side.
                    samples[(start + i) * channels + channel] = value;
                }
            }
        }

        return samples;
    }

    [Theory]
    [InlineData(44100, 2, 120.0)]
    [InlineData(22050, 1, 96.0)]
    [InlineData(48000, 2, 126.0)]
    [InlineData(96000, 2, 132.0)]
    [InlineData(8000, 1, 100.0)]
    public void AMetronomeIsChartedOnItsOwnTempoWhateverTheFormat(int sampleRate, int channels, double bpm)
    {
        var samples = Metronome(sampleRate, channels, bpm, 40);
        var charter = new TrackCharter(sampleRate, channels);
        // Blocks are a multiple of the channel count, so no frame is split between two pushes; the
        // last block may be shorter.
        foreach (var block in samples.Chunk(4096 * channels))
        {
            charter.Push(block);
        }

        var track = charter.Finish();

        Assert.Equal(40, track.LengthSeconds, 2);
        var tempo = Assert.Single(track.Tempo);
        Assert.InRange(tempo.Bpm / bpm, 0.99, 1.01);
        // At 120 a minute, 40 s holds 80 clicks, so 78 to 81 onsets pass.
        Assert.InRange(track.Onsets.Count, (int)(40 * bpm / 60) - 2, (int)(40 * bpm / 60) + 1);
        Assert.Equal(3, track.Charts.Count);
        Assert.All(track.Charts, chart => Assert.NotEmpty(chart.Notes));
    }

    [Fact]
    public void SilenceHasNoBeatAndNoCharts()
    {
        var charter = new TrackCharter(44100, 2);
        // Ten seconds of stereo zeros in a single push.
        charter.Push(new float[44100 * 2 * 10]);

        var track = charter.Finish();

        Assert.Empty(track.Onsets);
        Assert.Empty(track.Tempo);
        Assert.Empty(track.Charts);
    }

    // Each has the eight onsets a tempo is looked for in, but not the half window it is found over.
    public static TheoryData<string, float[]> TooShort => new()
    {
        { "a one-second clip of nine clicks", Metronome(44100, 1, 540, 1) },
        { "a 2.3-second clip", Metronome(44100, 1, 240, 2.3) },
        { "just under the tempo's half window", Metronome(44100, 1, 240, 5.9) },
    };

    [Theory]
    [MemberData(nameof(TooShort))]
    public void ClipsTooShortForATempoGiveNoChartsRatherThanFailing(string why, float[] samples)
    {
        var charter = new TrackCharter(44100, 1);
        charter.Push(samples);

        var track = charter.Finish();

        // Enough onsets must be found first, so that the empty tempo below comes from the clip's
        // length and not from unheard clicks.
        Assert.True(track.Onsets.Count >= 8, why);
        Assert.Empty(track.Tempo);
        Assert.Empty(track.Charts);
    }
}
