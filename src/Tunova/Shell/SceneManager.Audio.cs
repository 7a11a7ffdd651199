using Tunova.Engine.Audio;
using Tunova.Scenes;

namespace Tunova.UI;

public sealed partial class SceneManager
{
    /// <summary>Seconds the mixer takes to blend the music in or out.</summary>
    public const float BGM_MUTE_BLEND_SECONDS = 0.2f;

    private readonly IAudioDevice audio;
    private readonly Dictionary<string, IAudioClip> sfxs = new(StringComparer.Ordinal);
    private IAudioPlayer? audioSource;
    private IAudioPlayer? audioSourceSfx;
    private string? prevBgm;

    /// <summary>The mixer state with the music heard.</summary>
    public AudioMixerSnapshot AudioMixerSnapshotBgmOn { get; init; } = new("BgmOn", 1f, 1f);

    /// <summary>The mixer state with the music silent and the effects heard.</summary>
    public AudioMixerSnapshot AudioMixerSnapshotBgmOff { get; init; } = new("BgmOff", 0f, 1f);

    public AudioGroup BgmMixer { get; init; } = AudioGroup.Music;

    public AudioGroup SfxMixer { get; init; } = AudioGroup.Effects;

    /// <summary>The music player, once started.</summary>
    public IAudioPlayer? BgmPlayer => audioSource;

    /// <summary>The sound-effect player, once started.</summary>
    public IAudioPlayer? SfxPlayer => audioSourceSfx;

    /// <summary>Loops the clip at <paramref name="path"/> as menu music; the clip already started goes on undisturbed.</summary>
    public static void PlayBgm(string path)
    {
        if (Singleton is not { audioSource: { } player } manager || path == manager.prevBgm)
        {
            return;
        }
        if (!manager.loop.Resources.TryLoad<IAudioClip>(path, out var clip, out _))
        {
            manager.Assert(AssertType.SceneNotFound, path);
            return;
        }
        player.Clip = clip;
        player.Loop = true;
        player.Play();
        manager.prevBgm = path;
    }

    /// <summary>Plays the sound at <paramref name="path"/> once, cutting off the one still playing; clips are loaded once.</summary>
    public static void PlaySfx(string path)
    {
        if (Singleton is not { audioSourceSfx: { } player } manager)
        {
            return;
        }
        if (!manager.sfxs.TryGetValue(path, out var clip))
        {
            if (!manager.loop.Resources.TryLoad(path, out clip, out _))
            {
                manager.Assert(AssertType.SceneNotFound, path);
                return;
            }
            manager.sfxs.Add(path, clip);
        }
        player.Clip = clip;
        player.Loop = false;
        player.Play();
    }

    /// <summary>Pauses or resumes the menu music; without a player it does nothing.</summary>
    public static void SetBgmPause(bool pause)
    {
        if (Singleton?.audioSource is not { } player)
        {
            return;
        }
        if (pause)
        {
            player.Pause();
        }
        else
        {
            player.UnPause();
        }
    }

    /// <summary>Blends the mixer to the music-off or music-on state over <see cref="BGM_MUTE_BLEND_SECONDS"/>.</summary>
    public static void SetBgmMuteStatus(bool isMute)
    {
        if (Singleton is not { } manager)
        {
            return;
        }
        manager.audio.Mixer.TransitionTo(isMute ? manager.AudioMixerSnapshotBgmOff : manager.AudioMixerSnapshotBgmOn, BGM_MUTE_BLEND_SECONDS);
    }

    private void CreatePlayers()
    {
        audioSource = audio.CreatePlayer(BgmMixer, "_bgmPlayer");
        audioSourceSfx = audio.CreatePlayer(SfxMixer, "_sfxPlayer");
    }

    private void MuteBgmPlayer(bool mute)
    {
        if (audioSource != null)
        {
            audioSource.Mute = mute;
        }
    }
}
