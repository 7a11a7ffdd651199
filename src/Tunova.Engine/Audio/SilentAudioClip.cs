namespace Tunova.Engine.Audio;

/// <summary>A clip of the silent device: only its shape is kept, as nothing is ever heard.</summary>
public sealed class SilentAudioClip(string name, AudioClipInfo info) : AudioClip(name, info)
{
    protected override void ReleaseData()
    {
    }
}
