using System.Diagnostics;
using Tunova.Engine.Audio;
using Tunova.Engine.Raylib.Audio;

namespace Tunova.Engine.Tests.Audio;

/// <summary>A fact that needs a sound server that keeps real time: PulseAudio (a null sink in CI, .ci/run starts one).</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            Skip = "no PulseAudio server is named (PULSE_SERVER); .ci/run starts one with a null sink";
        }
    }
}

/// <summary>
/// The play clock against music on a sound server that plays in real time: frames of 1/60 s, the frame thread
/// stalled for half a second mid-play, the music's position read from raylib's own count about every half
/// millisecond between frames (at each step of that count it is exact), less the output latency the device reports.
/// </summary>
[Trait("Category", "RealTime")]
[Collection(RaylibAudioCollection.NAME)]
public sealed class MusicClockStallTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const double FRAME = 1.0 / 60;

    [PulseAudioFact]
    public void TheClockFollowsTheMusicAndComesBackWithinASecondOfAStall()
    {
        using var device = RaylibAudioDevice.OpenOrSilent(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        Assert.Contains("PulseAudio", device.Description);
        using var player = (RaylibAudioPlayer)device.CreatePlayer(AudioGroup.Music, "_audioSource");
        player.Clip = device.CreateClip(new ToneClipBuilder(12f).AddTone(0f, 12f, 220f, 0.2f).Build(), "music");
        // The sound server takes a moment to start a new device; the game opens it long before a play.
        for (var i = 0; i < 150; i++)
        {
            device.Update((float)FRAME);
            Thread.Sleep(16);
        }
        player.Play();
        var clock = new MusicClock(0f);

        var steady = new List<double>();
        var afterStall = new List<(double Since, double Error)>();
        double stallEnded = double.NaN;
        var reference = new MusicReference();
        var last = Now();
        // A frame the machine itself held up is a small stall: steady play is counted from a quarter second after it.
        var lastHiccup = double.NegativeInfinity;
        var hiccups = 0;
        var lastClock = 0f;
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            if (frame == 3 * 60)
            {
                // The frame thread stalls (a long load, a collection); the music plays on.
                Thread.Sleep(500);
                stallEnded = Now();
            }
            reference.WaitWhileReading(player, last + FRAME);
            var now = Now();
            var real = now - last;
            last = now;
            if (real > 2 * FRAME && frame != 3 * 60)
            {
                lastHiccup = now;
                hiccups++;
            }
            var dt = (float)Math.Min(real, 0.1);
            device.Update(dt);
            var time = clock.Step(dt, real, player.IsPlaying ? player.Position : null);
            Assert.True(time >= lastClock, $"the clock went back from {lastClock} to {time}");
            lastClock = time;
            if (reference.PositionAt(now) is not { } music)
            {
                continue;
            }
            // Positions are what is heard: the count less the latency the sound server reports.
            var error = time - (music - device.OutputLatency);
            if (frame >= 60 && frame < 3 * 60)
            {
                if (now - lastHiccup > 0.25)
                {
                    steady.Add(error);
                }
            }
            else if (!double.IsNaN(stallEnded) && now - lastHiccup > 0.25)
            {
                afterStall.Add((now - stallEnded, error));
            }
        }

        // Where the heard sound lies is the listening test's to judge (it records the sink); this reference, built from
        // the count's steps, carries a bias of its own of a few milliseconds. Here the clock must hold steady against
        // it and come back to the same place after the stall.
        Assert.True(steady.Count >= 30, $"only {steady.Count} steady frames: {hiccups} frames were held up by the machine");
        var mean = steady.Average();
        var worstSteady = steady.Max(e => Math.Abs(e - mean));
        var settled = afterStall.FindLastIndex(e => Math.Abs(e.Error - mean) > 0.005);
        var backAfter = settled < 0 ? 0 : afterStall[Math.Min(settled + 1, afterStall.Count - 1)].Since;
        output.WriteLine($"steady: {steady.Count} frames ({hiccups} held up by the machine), mean {mean * 1000:F2} ms, worst {worstSteady * 1000:F2} ms from it; " +
            $"after the stall: first error {afterStall[0].Error * 1000:F1} ms, within 5 ms of the steady mean after {backAfter:F3} s, then worst {afterStall.Skip(settled + 1).Max(e => Math.Abs(e.Error - mean)) * 1000:F2} ms");
        Assert.InRange(Math.Abs(mean), 0, 0.005);
        Assert.InRange(worstSteady, 0, 0.005);
        Assert.InRange(backAfter, 0, 1.0);
        Assert.False(settled == afterStall.Count - 1, "the clock never came back within 5 ms of where it was before the stall");
    }

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    // raylib's count of the stream steps once per device period, so every reading bounds the moment the music began,
    // and read about every half millisecond the tightest bounds are exact at the steps. Of the last second's bounds
    // the fifth tightest is taken: the count now and then steps early by a few milliseconds that are not played, and
    // a second follows the device's own clock closely enough. A bound far later than that is the stream that ran dry
    // during the stall: what came before it is forgotten.
    private sealed class MusicReference
    {
        private const double WINDOW = 1.0;
        private const int OUTLIERS = 4;
        private const double FELL_BEHIND = 0.03;
        private readonly List<(double At, double Bound)> bounds = [];

        public void WaitWhileReading(RaylibAudioPlayer player, double until)
        {
            do
            {
                var count = player.MeasuredPosition;
                if (!float.IsNaN(count))
                {
                    var now = Now();
                    var bound = now - count;
                    if (Start() is { } start && bound - start > FELL_BEHIND)
                    {
                        bounds.Clear();
                    }
                    bounds.Add((now, bound));
                }
                Thread.Sleep(TimeSpan.FromMilliseconds(0.5));
            }
            while (Now() < until);
        }

        public double? PositionAt(double now)
        {
            bounds.RemoveAll(b => now - b.At > WINDOW);
            return Start() is { } start ? now - start : null;
        }

        private double? Start() => bounds.Count > OUTLIERS ? bounds.Select(b => b.Bound).Order().ElementAt(OUTLIERS) : null;
    }
}
