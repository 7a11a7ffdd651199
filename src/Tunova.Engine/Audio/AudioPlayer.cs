namespace Tunova.Engine.Audio;

/// <summary>
/// The state every player shares: clip, loop, volumes, and a position kept by the frame clock.
/// A device backend adds its output through the protected hooks, which run after the state has
/// changed; the silent device adds nothing.
/// </summary>
public abstract class AudioPlayer : IAudioPlayer
{
    private readonly AudioMixer mixer;
    private IAudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private bool playing;
    private bool paused;
    private float position;

    protected AudioPlayer(AudioMixer mixer, AudioGroup group, string name)
    {
        this.mixer = mixer;
        Group = group;
        Name = name;
    }

    public string Name { get; }

    public AudioGroup Group { get; }

    public bool IsDisposed { get; private set; }

    public IAudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }
            if (value is not null)
            {
                CheckClip(value);
            }
            Stop();
            if (clip is not null)
            {
                clip.Unloading -= OnClipUnloading;
            }
            clip = value;
            if (clip is not null)
            {
                clip.Unloading += OnClipUnloading;
            }
            OnClipChanged(clip);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            OnLoopChanged(value);
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }

    public float EffectiveVolume => Mute ? 0f : volume * mixer.EffectiveVolume(Group);

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    public float Length => clip?.Length ?? 0f;

    public float Position
    {
        get => position;
        set
        {
            position = Math.Clamp(value, 0f, Length);
            if (playing)
            {
                OnSeeked(position);
            }
        }
    }

    public void Play()
    {
        if (clip is null)
        {
            return;
        }
        if (playing)
        {
            position = 0f;
        }
        playing = true;
        paused = false;
        OnStarted(position);
    }

    public void Stop()
    {
        bool wasPlaying = playing;
        playing = false;
        paused = false;
        position = 0f;
        if (wasPlaying)
        {
            OnStopped();
        }
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            paused = true;
            OnPaused();
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            paused = false;
            OnResumed();
        }
    }

    public void PlayOneShot(IAudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckClip(clip);
        OnPlayOneShot(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        Clip = null;
        IsDisposed = true;
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Moves the clock on by <paramref name="elapsedTime"/> while playing, wrapping when looping.
    /// Returns true when a clip that does not loop has reached its end (the position stays there).
    /// </summary>
    protected bool AdvanceClock(float elapsedTime)
    {
        if (!IsPlaying)
        {
            return false;
        }
        float length = Length;
        position += elapsedTime;
        if (position < length)
        {
            return false;
        }
        if (loop && length > 0f)
        {
            position %= length;
            return false;
        }
        position = length;
        return true;
    }

    /// <summary>Replaces the clock's position by a better one the backend measured.</summary>
    protected void CorrectPosition(float measured) => position = Math.Clamp(measured, 0f, Length);

    /// <summary>Records that the clip has played to its end: stopped, position 0.</summary>
    protected void EndPlayback()
    {
        playing = false;
        paused = false;
        position = 0f;
    }

    /// <summary>Throws for a clip this player cannot play (disposed, or from another device).</summary>
    protected virtual void CheckClip(IAudioClip clip) => ObjectDisposedException.ThrowIf(clip.IsDisposed, clip);

    protected virtual void OnClipChanged(IAudioClip? clip)
    {
    }

    protected virtual void OnLoopChanged(bool loop)
    {
    }

    protected virtual void OnStarted(float position)
    {
    }

    protected virtual void OnStopped()
    {
    }

    protected virtual void OnPaused()
    {
    }

    protected virtual void OnResumed()
    {
    }

    protected virtual void OnSeeked(float position)
    {
    }

    /// <param name="volume">The one-shot's volume, already multiplied by the effective volume.</param>
    protected virtual void OnPlayOneShot(IAudioClip clip, float volume)
    {
    }

    /// <summary>Runs once when the player is disposed, after its clip has been let go.</summary>
    protected virtual void OnDisposed()
    {
    }

    private void OnClipUnloading(object? sender, EventArgs e) => Clip = null;
}
