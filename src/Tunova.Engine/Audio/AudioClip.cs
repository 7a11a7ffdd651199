using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>The part of a clip every device shares: its shape, and unloading in the right order.</summary>
public abstract class AudioClip : IAudioClip
{
    private readonly AudioClipInfo info;

    protected AudioClip(string name, AudioClipInfo info)
    {
        Name = name;
        this.info = info;
    }

    public string Name { get; }

    public AudioFormat Format => info.Format;

    public float Length => info.Length;

    public int Channels => info.Channels;

    public int SampleRate => info.SampleRate;

    public bool IsDisposed { get; private set; }

    public event EventHandler? Unloading;

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        // Players let go first, so that nothing still reads the data released below.
        Unloading?.Invoke(this, EventArgs.Empty);
        Unloading = null;
        IsDisposed = true;
        ReleaseData();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the device's copy of the audio; runs once, after every player let go.</summary>
    protected abstract void ReleaseData();
}
