using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Audio;
using Tunova.Engine.Audio;
using Tunova.Engine.Raylib.Audio;

namespace Tunova.Engine.Tests.Audio;

/// <summary>A theory that needs a sound device raylib can open and the encoders: lame, and sox for Ogg.</summary>
public sealed class EncoderTheoryAttribute : TheoryAttribute
{
    public EncoderTheoryAttribute()
    {
        Skip = RaylibAudioFactAttribute.MissingDevice ?? (!Lame.IsInstalled ? Lame.SKIP_REASON : !Sox.IsInstalled ? Sox.SKIP_REASON : null);
    }
}

/// <summary>
/// The service charts an MP3 from our decoder and the game plays it through raylib's: a click at 1 s must start at
/// the same sample in both, and, where the file declares its encoder delay, at 1 s as it was encoded.
/// </summary>
[Collection(RaylibAudioCollection.NAME)]
public sealed class Mp3AlignmentTests
{
    private const float CLICK_AT = 1f;
    private const double MAX_ERROR = 0.001;

    [EncoderTheory]
    [InlineData("CBR 128 k, 44.1 kHz stereo, with the Info frame", 44100, 2, new[] { "--cbr", "-b", "128" })]
    [InlineData("CBR 128 k, 44.1 kHz stereo, without it", 44100, 2, new[] { "-t", "--cbr", "-b", "128" })]
    [InlineData("VBR V2, 44.1 kHz stereo, with the Info frame", 44100, 2, new[] { "-V2" })]
    [InlineData("VBR V2, 44.1 kHz stereo, without it", 44100, 2, new[] { "-t", "-V2" })]
    [InlineData("CBR 64 k, 22.05 kHz mono, with the Info frame", 22050, 1, new[] { "--cbr", "-b", "64", "-m", "m" })]
    [InlineData("CBR 64 k, 22.05 kHz mono, without it", 22050, 1, new[] { "-t", "--cbr", "-b", "64", "-m", "m" })]
    [InlineData("VBR V2, 22.05 kHz mono, with the Info frame", 22050, 1, new[] { "-V2", "-m", "m" })]
    public void WhatIsPlayedStartsWhereWhatIsChartedStarts(string why, int sampleRate, int channels, string[] options)
    {
        var source = Click(sampleRate, channels);
        var mp3 = Lame.Encode(source, options);
        using var device = RaylibAudioDevice.OpenOrSilent(NullLogger.Instance);
        using var clip = (RaylibAudioClip)device.LoadClip(mp3, "track").Value!;

        var charted = AudioDecoder.Decode(mp3).Value!;
        var played = clip.DecodeAsPlayed()!;

        var chartedOnset = Onset(charted);
        var playedOnset = Onset(played);
        Assert.True(Math.Abs(playedOnset - chartedOnset) <= MAX_ERROR, $"{why}: played from {playedOnset * 1000:F2} ms, charted from {chartedOnset * 1000:F2} ms");
        Assert.True(Math.Abs(clip.Length - charted.Length) <= MAX_ERROR, $"{why}: played {clip.Length} s long, charted {charted.Length} s");
        if (Mp3InfoFrame.Find(mp3) != null)
        {
            // The declared delay and padding are gone: the music is where and as long as it was encoded.
            Assert.True(Math.Abs(chartedOnset - Onset(source)) <= MAX_ERROR, $"{why}: the click is at {chartedOnset * 1000:F2} ms, it was encoded at {Onset(source) * 1000:F2} ms");
            Assert.Equal(source.FrameCount, charted.FrameCount);
            Assert.Equal(source.FrameCount, played.FrameCount);
        }
    }

    [EncoderTheory]
    [InlineData("a WAV", ".wav")]
    [InlineData("an Ogg Vorbis file", ".ogg")]
    public void OtherContainersPlayFromTheirFirstSample(string why, string extension)
    {
        var source = Click(44100, 2);
        var bytes = extension == ".wav" ? WavEncoder.Encode(source) : Sox.Encode(WavEncoder.Encode(source), extension);
        using var device = RaylibAudioDevice.OpenOrSilent(NullLogger.Instance);
        using var clip = (RaylibAudioClip)device.LoadClip(bytes, "track").Value!;

        Assert.Equal(0f, clip.LeadSeconds);
        Assert.True(Math.Abs(Onset(clip.DecodeAsPlayed()!) - Onset(AudioDecoder.Decode(bytes).Value!)) <= MAX_ERROR, why);
    }

    // Silence with a 20 ms burst at 2 kHz from exactly 1 s on, 3 s long.
    private static PcmAudio Click(int sampleRate, int channels)
    {
        var frames = 3 * sampleRate;
        var samples = new float[frames * channels];
        for (var i = (int)(CLICK_AT * sampleRate); i < (CLICK_AT + 0.02f) * sampleRate; i++)
        {
            var value = 0.8f * MathF.Sin(2 * MathF.PI * 2000 * (i / (float)sampleRate - CLICK_AT));
            for (var c = 0; c < channels; c++)
            {
                samples[i * channels + c] = value;
            }
        }
        return new PcmAudio(samples, channels, sampleRate);
    }

    // Seconds to the first sample louder than the codecs' noise in silence.
    private static double Onset(PcmAudio pcm)
    {
        var first = Array.FindIndex(pcm.Samples, s => Math.Abs(s) > 0.05f);
        Assert.True(first >= 0, "the click is not in the decode");
        return first / pcm.Channels / (double)pcm.SampleRate;
    }
}
