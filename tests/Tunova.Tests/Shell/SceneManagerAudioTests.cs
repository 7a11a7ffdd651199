/*
 * Checks music and sound effects by running the shell on a silent audio device and reading the
 * players' clip, position, pause and mute state. Music depends on three separate things: the flags
 * of the current screen pause and resume it, the stored setting mutes its player, and the mute
 * status fades the mixer's music group. Time moves only through Step, at 1/60 s a frame, so frame
 * counts give exact positions and fade values.
 */
using Tunova.Engine.Audio;
using Tunova.Scenes;
using Tunova.UI;
using Tunova.UserConfig;

namespace Tunova.Tests.Shell;

public sealed class SceneManagerAudioTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void PlayBgmWithTheClipAlreadyPlayingDoesNotRestartIt()
    {
        var shell = new ShellHarness();
        SceneManager.PlayBgm(Constants.BGM_PATH_DEFAULT);
        // 30 frames of 1/60 s are 0.5 s, so the position is well past 0.4 and a restart at 0 would
        // be noticed.
        shell.Step(30);
        var player = shell.Manager.BgmPlayer!;
        var position = player.Position;
        Assert.True(position > 0.4f);

        SceneManager.PlayBgm(Constants.BGM_PATH_DEFAULT);
        Assert.Equal(position, player.Position);
        Assert.True(player.IsPlaying);
        Assert.True(player.Loop);

        SceneManager.PlayBgm(Constants.BGM_PATH_LOGIN);
        Assert.Equal(Constants.BGM_PATH_LOGIN, player.Clip!.Name);
        Assert.Equal(0, player.Position);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void TheMusicPausesOnScreensWithoutPlayBgmAndResumesOnReturn()
    {
        // The start screen has the PlayBGM flag and this one has none, so loading it pauses the
        // music and going back resumes it, without a frame being stepped.
        var shell = new ShellHarness((r, j) => ShellHarness.Screen(r, j, "scene/play", SceneFlags.None));
        SceneManager.PlayBgm(Constants.BGM_PATH_DEFAULT);
        var player = shell.Manager.BgmPlayer!;

        shell.Load("scene/play");
        Assert.True(player.IsPaused);

        shell.Manager.LoadBack();
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void TheMusicSettingMutesTheMusicPlayer()
    {
        var stored = ShellHarness.English();
        // Stored before the app starts, so the player has to be muted from the beginning and not
        // only when the setting changes later.
        stored.SetInt("PlayBgm", 0);
        var shell = new ShellHarness(preferences: stored);
        var player = shell.Manager.BgmPlayer!;
        Assert.True(player.Mute);

        UserConfigs.PlayBgm.Value = true;
        Assert.False(player.Mute);

        UserConfigs.PlayBgm.Value = false;
        Assert.True(player.Mute);
    }

    [Fact]
    public void MuteStatusBlendsTheMusicGroupOverAFifthOfASecond()
    {
        var shell = new ShellHarness();
        var mixer = shell.Audio.Mixer;

        SceneManager.SetBgmMuteStatus(true);
        // The blend takes 0.2 s, which is 12 frames: after 6 of them the volume is halfway, at
        // 0.5, and after 6 more it is 0.
        shell.Step(6);
        Assert.Equal(0.5f, mixer.GetVolume(AudioGroup.Music), 2);
        Assert.Equal(1f, mixer.GetVolume(AudioGroup.Effects));

        shell.Step(6);
        Assert.Equal(0f, mixer.GetVolume(AudioGroup.Music));

        SceneManager.SetBgmMuteStatus(false);
        shell.Step(12);
        Assert.Equal(1f, mixer.GetVolume(AudioGroup.Music));
    }

    [Fact]
    public void SoundsAreLoadedOnceAndReplaceTheOneStillPlaying()
    {
        // Counts how often the factory runs; it stays at 1 after two plays, so the second play
        // reuses the clip made for the first.
        var loads = 0;
        var shell = new ShellHarness((r, _) => r.Register<IAudioClip>("snd/long", () =>
        {
            loads++;
            return new SilentAudioDevice().CreateClip(new ToneClipBuilder(2).Build(), "snd/long");
        }));
        var player = shell.Manager.SfxPlayer!;

        SceneManager.PlaySfx("snd/long");
        shell.Step(30);
        SceneManager.PlaySfx("snd/long");

        Assert.Equal(1, loads);
        Assert.True(player.IsPlaying);
        Assert.False(player.Loop);
        // Half a second had passed since the first play, so position 0 shows that the sound began
        // again on the same player.
        Assert.Equal(0, player.Position);

        SceneManager.PlaySfx("snd/missing");
        Assert.Contains("asserted (SceneNotFound) : snd/missing", shell.Log);
    }
}
