/*
 * Checks that a SilentAudioDevice moves its players on when the frame loop updates it as a ticker.
 */
using Tunova.Engine.Audio;
using Tunova.Engine.Headless;

namespace Tunova.Engine.Tests.Fixes;

public class AudioDeviceTickTests
{
    [Fact]
    public void TheFrameLoopStepsAnAudioDeviceAddedAsItsTicker()
    {
        var host = new HeadlessHost(new EngineConfig { HeadlessFrameTime = 0.0625f });
        using var device = new SilentAudioDevice();
        using var player = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        player.Clip = device.CreateClip(new PcmAudio(new float[4 * 8000], 1, 8000), "track");
        host.Loop.Tickers.Add(device);

        player.Play();
        // Four frames of 0.0625 s make 0.25 s, exact in binary, so no tolerance is needed; the
        // clip lasts 4 s and does not end.
        host.Step(4);

        Assert.Equal(0.25f, player.Position);
    }
}
