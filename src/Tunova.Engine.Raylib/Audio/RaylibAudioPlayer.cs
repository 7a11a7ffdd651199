using Raylib_cs;
using Tunova.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// A player on raylib. Music, and anything that loops, plays on a music stream, whose position
/// raylib measures and which loops without a gap. Effects that do not loop play on a sound:
/// raylib ends a stream as soon as its last data is queued, which would swallow a short click.
/// </summary>
public sealed class RaylibAudioPlayer : AudioPlayer
{
    private readonly Action<RaylibAudioPlayer> disposed;
    private readonly Func<float> outputLatency;
    private readonly Action<float> countStepped;
    private readonly MusicPositionGuard guard = new();
    private readonly MusicPositionEnvelope envelope = new();
    private Music? stream;
    private bool streaming;
    private bool streamPaused;
    private Sound? sound;
    private bool soundIsAlias;
    private float appliedVolume = -1f;
    private float lastCount = float.NaN;

    /// <param name="countStepped">Told each step of raylib's count of the stream, seconds: the device's mixing period shows in them.</param>
    internal RaylibAudioPlayer(AudioMixer mixer, AudioGroup group, string name, Action<RaylibAudioPlayer> disposed, Func<float> outputLatency, Action<float> countStepped)
        : base(mixer, group, name)
    {
        this.disposed = disposed;
        this.outputLatency = outputLatency;
        this.countStepped = countStepped;
    }

    private bool UsesStream => Loop || Group == AudioGroup.Music;

    /// <summary>Feeds the stream and follows its position; every frame, on the frame thread.</summary>
    internal void Update(float elapsedTime)
    {
        if (stream is Music music && (IsPlaying || IsPaused))
        {
            UpdateMusicStream(music);
        }
        ApplyVolume();
        if (!IsPlaying)
        {
            return;
        }
        bool ended = AdvanceClock(elapsedTime);
        if (stream is Music playing)
        {
            if (!IsMusicStreamPlaying(playing) || ended)
            {
                // raylib stopped the stream at the clip's end, or the clock got there first.
                StopMusicStream(playing);
                EndPlayback();
                return;
            }
            // raylib counts what its mixer handed to the device; what is heard lags that by the output latency.
            var latency = outputLatency();
            var count = GetMusicTimePlayed(playing);
            if (count > lastCount)
            {
                countStepped(count - lastCount);
            }
            lastCount = count;
            var measured = count - Lead;
            var heard = measured - latency;
            heard = Loop && heard < 0f ? heard + Length : Math.Max(0f, heard);
            var corrected = guard.Correct(Position, heard, Length, Loop, elapsedTime);
            // Once settled, a stream that does not loop is where raylib's count says, between its steps too.
            CorrectPosition(Loop || guard.IsSettling || Math.Abs(heard - Position) > Length / 2f
                ? corrected
                : envelope.Position(measured, RaylibBackend.Now()) - latency);
        }
        else if (sound is Sound effect)
        {
            if (IsSoundPlaying(effect))
            {
                return;
            }
            if (Loop)
            {
                StartSound(0f);
                CorrectPosition(0f);
            }
            else
            {
                EndPlayback();
            }
        }
        else if (ended)
        {
            // raylib could not play the clip at all: the clock alone decides.
            EndPlayback();
        }
    }

    /// <summary>raylib's own count of the stream's position, in device periods; NaN when no stream plays.</summary>
    internal float MeasuredPosition => stream is Music music && IsPlaying ? GetMusicTimePlayed(music) - Lead : float.NaN;

    // Where the clip's position 0 lies in raylib's decode of the stream (an MP3's declared lead).
    private float Lead => (Clip as RaylibAudioClip)?.LeadSeconds ?? 0f;

    protected override void CheckClip(IAudioClip clip)
    {
        base.CheckClip(clip);
        if (clip is not RaylibAudioClip)
        {
            throw new ArgumentException("The clip was not loaded by the raylib audio device.", nameof(clip));
        }
    }

    protected override void OnClipChanged(IAudioClip? clip) => ReleaseOutput();

    protected override void OnLoopChanged(bool loop)
    {
        if (stream is Music music)
        {
            music.Looping = loop;
            stream = music;
        }
    }

    protected override void OnStarted(float position)
    {
        if (Clip is not RaylibAudioClip clip)
        {
            return;
        }
        // The kind of output is chosen at each start and kept until the next.
        streaming = UsesStream;
        if (streaming)
        {
            ReleaseSound();
            StartStream(clip, position);
        }
        else
        {
            ReleaseStream();
            StartSound(position);
        }
    }

    protected override void OnStopped()
    {
        StopStream();
        if (sound is Sound effect)
        {
            StopSound(effect);
        }
    }

    protected override void OnPaused()
    {
        if (stream is Music music)
        {
            PauseMusicStream(music);
            streamPaused = true;
        }
        if (sound is Sound effect)
        {
            PauseSound(effect);
        }
    }

    protected override void OnResumed()
    {
        if (stream is Music music)
        {
            ResumeMusicStream(music);
            streamPaused = false;
            envelope.Restart();
            lastCount = float.NaN;
        }
        if (sound is Sound effect)
        {
            ResumeSound(effect);
        }
    }

    protected override void OnSeeked(float position)
    {
        if (Clip is not RaylibAudioClip clip)
        {
            return;
        }
        bool paused = IsPaused;
        if (streaming)
        {
            StartStream(clip, position);
        }
        else
        {
            StartSound(position);
        }
        if (paused)
        {
            OnPaused();
        }
    }

    protected override void OnPlayOneShot(IAudioClip clip, float volume) => ((RaylibAudioClip)clip).PlayOneShot(volume);

    protected override void OnDisposed()
    {
        ReleaseOutput();
        disposed(this);
    }

    private void StartStream(RaylibAudioClip clip, float position)
    {
        stream ??= clip.TakeStream();
        if (stream is not Music music)
        {
            return;
        }
        music.Looping = Loop;
        stream = music;
        // Stopping first empties the queued buffers, so no audio from before the seek is heard.
        StopStream();
        if (position + clip.LeadSeconds > 0f)
        {
            SeekMusicStream(music, position + clip.LeadSeconds);
        }
        PlayMusicStream(music);
        ApplyVolume(force: true);
        // Fill the buffers now rather than a frame later.
        UpdateMusicStream(music);
        guard.Restart();
        envelope.Restart();
        lastCount = float.NaN;
    }

    private void StartSound(float position)
    {
        ReleaseSound();
        sound = ((RaylibAudioClip)Clip!).LoadSound(position);
        soundIsAlias = position <= 0f;
        if (sound is Sound effect)
        {
            ApplyVolume(force: true);
            PlaySound(effect);
        }
    }

    private void StopStream()
    {
        if (stream is not Music music)
        {
            return;
        }
        if (streamPaused)
        {
            // raylib does not rewind a paused stream on stop; resume it silently first.
            SetMusicVolume(music, 0f);
            appliedVolume = -1f;
            ResumeMusicStream(music);
            streamPaused = false;
        }
        StopMusicStream(music);
    }

    private void ApplyVolume(bool force = false)
    {
        float volume = EffectiveVolume;
        if (!force && volume == appliedVolume)
        {
            return;
        }
        appliedVolume = volume;
        if (stream is Music music)
        {
            SetMusicVolume(music, volume);
        }
        if (sound is Sound effect)
        {
            SetSoundVolume(effect, volume);
        }
    }

    private void ReleaseOutput()
    {
        ReleaseStream();
        ReleaseSound();
    }

    private void ReleaseStream()
    {
        if (stream is Music music)
        {
            StopStream();
            UnloadMusicStream(music);
            stream = null;
        }
    }

    private void ReleaseSound()
    {
        if (sound is Sound effect)
        {
            StopSound(effect);
            if (soundIsAlias)
            {
                UnloadSoundAlias(effect);
            }
            else
            {
                UnloadSound(effect);
            }
            sound = null;
        }
    }
}
