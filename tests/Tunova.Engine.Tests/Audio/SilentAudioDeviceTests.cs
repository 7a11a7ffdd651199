/*
 * Checks the playback rules of SilentAudioDevice, where a player's position advances only through
 * device.Update. The constructor gives each test a fresh device and a music player holding a
 * four-second clip, and Step feeds quarter-second frames. With no sound hardware or thread
 * involved, positions can be compared exactly. Further tests cover the heard volume, loading from
 * bytes and the disposal of clips and players.
 */
using Tunova.Audio;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

public class SilentAudioDeviceTests
{
    // Quarter-second frames add up exactly in binary floating point.
    private const float FRAME = 0.25f;

    private readonly SilentAudioDevice device = new();
    private readonly IAudioPlayer player;

    public SilentAudioDeviceTests()
    {
        player = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        // 4 * 8000 samples on one channel at 8000 Hz make four seconds of silence.
        player.Clip = device.CreateClip(new PcmAudio(new float[4 * 8000], 1, 8000), "track");
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            device.Update(FRAME);
        }
    }

    [Fact]
    public void APlayingClipMovesWithTheFrameClock()
    {
        player.Play();
        Step(3);

        Assert.True(player.IsPlaying);
        Assert.Equal(0.75f, player.Position);
        Assert.Equal(4f, player.Length);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnpaused()
    {
        player.Play();
        Step(2);
        player.Pause();
        // These four frames would add a whole second if the pause did not hold; after it the
        // position goes on from 0.5.
        Step(4);

        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        Assert.Equal(0.5f, player.Position);

        player.UnPause();
        Step(1);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.75f, player.Position);
    }

    /// <summary>
    /// A seek is clamped to the clip: -1 becomes 0 and 9 becomes the length, 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 4f)]
    public void SeekingMovesThePositionWithinTheClip(float seek, float expected)
    {
        player.Play();
        Step(1);
        player.Position = seek;

        Assert.Equal(expected, player.Position);
        // At the very end one more frame would finish the clip instead of moving it by a quarter
        // second, so that row stops here.
        if (expected < player.Length)
        {
            Step(1);
            Assert.Equal(expected + FRAME, player.Position);
        }
    }

    [Fact]
    public void ALoopingClipWrapsAroundItsEnd()
    {
        player.Loop = true;
        player.Play();
        player.Position = 3.5f;
        Step(3);

        Assert.True(player.IsPlaying);
        // 3.5 s plus three frames is 4.25 s, and the 0.25 s beyond the end carries over into the
        // next round.
        Assert.Equal(0.25f, player.Position);
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsAtItsEnd()
    {
        player.Play();
        player.Position = 3.5f;
        // The first frame reaches 3.75 s, still inside the clip; the next reaches 4 s, which ends
        // playback and sets the position back to 0.
        Step(1);
        Assert.True(player.IsPlaying);

        Step(1);
        Assert.False(player.IsPlaying);
        Assert.False(player.IsPaused);
        Assert.Equal(0f, player.Position);
        Step(2);
        Assert.Equal(0f, player.Position);
    }

    [Fact]
    public void APositionSetWhileStoppedIsWherePlayStarts()
    {
        // A stopped player keeps a position set on it, and frames do not move it until Play starts
        // from there.
        player.Position = 1.5f;
        Step(2);
        Assert.False(player.IsPlaying);
        Assert.Equal(1.5f, player.Position);

        player.Play();
        Step(1);
        Assert.Equal(1.75f, player.Position);
    }

    [Fact]
    public void PlayRestartsAndStopRewinds()
    {
        player.Play();
        Step(4);
        // Play on a clip that is already playing starts it again from 0, unlike Play after a seek
        // while stopped.
        player.Play();
        Assert.Equal(0f, player.Position);
        Step(1);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Position);
        Step(1);
        Assert.Equal(0f, player.Position);
    }

    [Fact]
    public void WithoutAClipNothingPlays()
    {
        player.Clip = null;
        player.Play();
        Step(1);

        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Length);
        Assert.Equal(0f, player.Position);
    }

    [Fact]
    public void UnloadingTheClipStopsThePlayerAndLetsGoOfIt()
    {
        // The reference is taken now because the player's Clip becomes null once the clip is
        // disposed.
        var clip = player.Clip!;
        player.Play();
        Step(1);

        clip.Dispose();

        Assert.True(clip.IsDisposed);
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
        // A disposed clip is refused both as the player's clip and as a one-shot.
        Assert.Throws<ObjectDisposedException>(() => player.Clip = clip);
        Assert.Throws<ObjectDisposedException>(() => player.PlayOneShot(clip));
    }

    [Fact]
    public void ADisposedPlayerIsNoLongerStepped()
    {
        player.Play();
        player.Dispose();
        // The player was started before its disposal, so a position still at 0 after two frames
        // shows that the device no longer steps it.
        Step(2);

        Assert.Equal(0f, player.Position);
        Assert.Null(player.Clip);
    }

    [Fact]
    public void TheHeardVolumeFollowsPlayerGroupMasterAndMute()
    {
        var effects = device.CreatePlayer(AudioGroup.Effects, "_sfxPlayer");
        player.Volume = 0.5f;
        device.Mixer.SetVolume(AudioGroup.Music, 0.5f);
        device.Mixer.MasterVolume = 0.5f;

        // Player, group and master volumes multiply: 0.5 * 0.5 * 0.5 is 0.125. The effects player
        // is only touched by the master, which leaves 0.5.
        Assert.Equal(0.125f, player.EffectiveVolume);
        Assert.Equal(0.5f, effects.EffectiveVolume);

        player.Mute = true;
        Assert.Equal(0f, player.EffectiveVolume);
        // Mute silences what is heard but keeps the set volume, so unmuting needs nothing
        // restored.
        Assert.Equal(0.5f, player.Volume);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(new byte[0])]
    public void UndecodableBytesGiveAFailedLoad(byte[] bytes)
    {
        var result = device.LoadClip(bytes, "https://example.invalid/track.mp3");

        Assert.False(result.Succeeded);
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public void ALoadedClipHasTheLengthOfItsBytes()
    {
        // Three seconds at 8000 Hz on two channels take 3 * 8000 * 2 samples, as the array counts
        // both channels.
        var bytes = WavEncoder.Encode(new PcmAudio(new float[3 * 8000 * 2], 2, 8000));

        var result = device.LoadClip(bytes, "track.ogg");

        Assert.True(result.Succeeded, result.Error);
        // The name ends in .ogg, but the bytes decide the format.
        Assert.Equal(AudioFormat.Wav, result.Value.Format);
        Assert.Equal(3f, result.Value.Length);
    }
}
