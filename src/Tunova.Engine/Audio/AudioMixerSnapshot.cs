namespace Tunova.Engine.Audio;

/// <summary>A named mixer state: the target volume (0 to 1) of each group.</summary>
public sealed record AudioMixerSnapshot(string Name, float MusicVolume, float EffectsVolume)
{
    public float VolumeOf(AudioGroup group) => group == AudioGroup.Music ? MusicVolume : EffectsVolume;
}
