/*
 * Checks how AudioMixer blends its group volumes towards a snapshot. TransitionTo sets the target
 * and the duration, and Update moves the blend on by the seconds passed in, so the tests choose
 * the time themselves. The last test goes through SilentAudioDevice, whose own Update has to step
 * its mixer.
 */
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The two numbers are the music volume and the effects volume.
    /// </summary>
    private static readonly AudioMixerSnapshot BGM_ON = new("BgmOn", 1f, 1f);
    private static readonly AudioMixerSnapshot BGM_OFF = new("BgmOff", 0f, 1f);

    private readonly AudioMixer mixer = new();

    [Fact]
    public void ASnapshotBlendsLinearlyOverItsTime()
    {
        mixer.TransitionTo(BGM_OFF, 0.2f);

        var music = new List<float>();
        // Each update is a quarter of the 0.2 s blend, so four finish it; the fifth shows that the
        // volume then stays put.
        for (int i = 0; i < 5; i++)
        {
            mixer.Update(0.05f);
            music.Add(mixer.GetVolume(AudioGroup.Music));
        }

        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 0f], music, new ToleranceComparer(1e-5f));
        Assert.Equal(1f, mixer.GetVolume(AudioGroup.Effects));
        Assert.False(mixer.IsTransitioning);
        Assert.Same(BGM_OFF, mixer.Snapshot);
    }

    [Fact]
    public void ANewTransitionStartsFromWhereTheLastOneGot()
    {
        mixer.TransitionTo(BGM_OFF, 0.2f);
        mixer.Update(0.1f);
        mixer.TransitionTo(BGM_ON, 0.2f);
        mixer.Update(0.1f);

        // The first blend got from 1 to 0.5, and half of the second leads from there to 0.75.
        Assert.Equal(0.75f, mixer.GetVolume(AudioGroup.Music), 5);
        Assert.True(mixer.IsTransitioning);
    }

    [Fact]
    public void AZeroTimeTransitionAppliesAtOnce()
    {
        mixer.TransitionTo(BGM_OFF, 0f);

        Assert.Equal(0f, mixer.GetVolume(AudioGroup.Music));
        Assert.False(mixer.IsTransitioning);
    }

    [Fact]
    public void SettingAGroupStopsTheBlendMovingIt()
    {
        mixer.TransitionTo(new AudioMixerSnapshot("quiet", 0f, 0f), 1f);
        mixer.Update(0.5f);
        // Only the music leaves the blend here; the effects still reach the snapshot's 0 in the
        // second half.
        mixer.SetVolume(AudioGroup.Music, 0.9f);
        mixer.Update(0.5f);

        Assert.Equal(0.9f, mixer.GetVolume(AudioGroup.Music));
        Assert.Equal(0f, mixer.GetVolume(AudioGroup.Effects));
    }

    [Fact]
    public void TheSilentDeviceStepsTheMixerWithItsFrames()
    {
        var device = new SilentAudioDevice();
        var bgm = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");

        device.Mixer.TransitionTo(BGM_OFF, 0.2f);
        device.Update(0.1f);

        Assert.Equal(0.5f, bgm.EffectiveVolume, 5);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Floats that differ can count as equal here, so they must share a hash code; a constant
        /// one ensures that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
