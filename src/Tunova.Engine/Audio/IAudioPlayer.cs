namespace Tunova.Engine.Audio;

/// <summary>
/// Plays one clip at a time in a mixer group, with a position that can be read and set, plus
/// any number of overlapping one-shots. Frame thread only; times are in seconds.
/// </summary>
public interface IAudioPlayer : IDisposable
{
    /// <summary>Name for the log ("_bgmPlayer").</summary>
    string Name { get; }

    AudioGroup Group { get; }

    /// <summary>The clip <see cref="Play"/> plays; assigning stops playback. Null for none.</summary>
    IAudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts over at its end; off by default.</summary>
    bool Loop { get; set; }

    /// <summary>The player's own volume, 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Silences the player without stopping it.</summary>
    bool Mute { get; set; }

    /// <summary>The volume heard: <see cref="Volume"/> × group × master, 0 when muted.</summary>
    float EffectiveVolume { get; }

    /// <summary>True while the clip plays; false when stopped, paused or ended.</summary>
    bool IsPlaying { get; }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    bool IsPaused { get; }

    /// <summary>
    /// Playback position in the clip, 0 to <see cref="Length"/>. Setting it while playing or paused
    /// seeks; setting it while stopped chooses where the next <see cref="Play"/> starts.
    /// It is 0 again after <see cref="Stop"/> and after a clip that does not loop has ended.
    /// </summary>
    float Position { get; set; }

    /// <summary>Length of the clip in seconds, 0 without one.</summary>
    float Length { get; }

    /// <summary>
    /// Starts the clip from the beginning, or from the position set while stopped; restarts it
    /// when it is playing or paused. Does nothing without a clip.
    /// </summary>
    void Play();

    void Stop();

    /// <summary>Holds the position until <see cref="UnPause"/>; does nothing unless playing.</summary>
    void Pause();

    void UnPause();

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever is playing, at this player's volume
    /// × <paramref name="volumeScale"/>; several may overlap. It plays to its end.
    /// </summary>
    void PlayOneShot(IAudioClip clip, float volumeScale = 1f);
}
