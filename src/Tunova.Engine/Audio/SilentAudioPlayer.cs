namespace Tunova.Engine.Audio;

/// <summary>A player whose position follows the frame clock alone; one-shots make no sound.</summary>
public sealed class SilentAudioPlayer : AudioPlayer
{
    private readonly Action<SilentAudioPlayer> disposed;

    internal SilentAudioPlayer(AudioMixer mixer, AudioGroup group, string name, Action<SilentAudioPlayer> disposed)
        : base(mixer, group, name)
    {
        this.disposed = disposed;
    }

    internal void Update(float elapsedTime)
    {
        if (AdvanceClock(elapsedTime))
        {
            EndPlayback();
        }
    }

    protected override void OnDisposed() => disposed(this);
}
