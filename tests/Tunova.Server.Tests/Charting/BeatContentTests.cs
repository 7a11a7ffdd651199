/*
 * Feeds synthesised sounds, encoded as WAV, through the whole music analysis and checks whether a
 * track comes out. Each theory passes just a sound's name, which is looked up in Sounds and built
 * when the case runs. Sounds without a beat must give no track and the no-beat message, while
 * musical pieces must still chart when made much quieter or coarser, at nearly the same levels.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Server.Music;
using static Tunova.Server.Tests.Charting.SynthesizedAudio;

namespace Tunova.Server.Tests.Charting;

/// <summary>What the charting hears in a file: a beat in music however quiet or coarse, none in sound without one.</summary>
public sealed class BeatContentTests
{
    // Cases are named, not passed: the test runner would otherwise copy seconds of samples into every case's name.
    private static readonly Dictionary<string, Func<float[]>> Sounds = new()
    {
        ["near-silence: ±1 step of 16-bit dither"] = () => Dither(),
        ["white noise"] = () => WhiteNoise(),
        ["a steady 440 Hz sine"] = () => Sine(440),
        ["50 Hz mains hum"] = () => Hum(),
        ["a piece with drums"] = () => DrumPiece(),
        ["a quiet drumless piece"] = () => QuietDrumlessPiece(),
    };

    private static MusicAnalyser.Result Analyse(byte[] wav) =>
        MusicAnalyser.Run(new MemoryStream(wav), MusicAnalyser.Allowance.Whole, (_, _) => { }, NullLogger.Instance, "test");

    /// <summary>
    /// Each string has to equal a key of Sounds exactly, or the lookup throws KeyNotFoundException
    /// before anything is analysed.
    /// </summary>
    public static TheoryData<string> NoBeat => new("near-silence: ±1 step of 16-bit dither", "white noise", "a steady 440 Hz sine", "50 Hz mains hum");

    [Theory]
    [MemberData(nameof(NoBeat))]
    public void SoundWithoutABeatIsRefused(string sound)
    {
        var result = Analyse(Wav(Sounds[sound]()));

        Assert.True(result.Track == null, sound);
        Assert.Equal(MusicAnalyser.MESSAGE_NO_BEAT, result.Message);
    }

    public static TheoryData<string> Music => new("a piece with drums", "a quiet drumless piece");

    [Theory]
    [MemberData(nameof(Music))]
    public void QuietAnd8BitVersionsOfAPieceChartWithinOneLevelOfIt(string sound)
    {
        var piece = Sounds[sound]();
        var original = Analyse(Wav(piece));
        var quiet = Analyse(Wav(Scaled(piece, -60)));
        var coarse = Analyse(Wav(piece, bits: 8));

        // Checked first because the levels read next are the yardstick for both altered versions;
        // on failure the text carries the analyser's own message.
        Assert.True(original.Track != null, $"{sound}: {original.Message}");
        var levels = original.Track.Charts.Select(c => c.Level).ToList();
        foreach (var (version, result) in new[] { ("60 dB quieter", quiet), ("at 8 bits", coarse) })
        {
            Assert.True(result.Track != null, $"{sound} {version}: {result.Message}");
            var theirs = result.Track.Charts.Select(c => c.Level).ToList();
            // Zip pairs the charts by position: levels 3/6/9 against 4/6/8 pass, 3/6/9 against
            // 3/6/11 fail on a gap of two.
            Assert.True(levels.Zip(theirs).All(pair => Math.Abs(pair.First - pair.Second) <= 1),
                $"{sound} {version}: levels {string.Join("/", theirs)} against {string.Join("/", levels)}");
        }
    }
}
