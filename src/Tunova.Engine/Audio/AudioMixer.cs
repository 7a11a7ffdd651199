namespace Tunova.Engine.Audio;

/// <summary>
/// The volumes of the two groups and of the whole output, with timed blends to snapshots.
/// Frame thread only; the device advances blends in its frame tick (<see cref="IFrameTicker.Update"/>).
/// </summary>
public sealed class AudioMixer
{
    private static readonly AudioGroup[] GROUPS = Enum.GetValues<AudioGroup>();

    private readonly float[] volumes = [1f, 1f];
    private readonly float[] blendFrom = new float[2];
    private readonly bool[] blending = new bool[2];
    private AudioMixerSnapshot? blendTarget;
    private float blendSeconds;
    private float blendElapsed;
    private float masterVolume = 1f;

    /// <summary>Volume of everything, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The snapshot last transitioned to, or null before the first.</summary>
    public AudioMixerSnapshot? Snapshot => blendTarget;

    public bool IsTransitioning => blending[0] || blending[1];

    public float GetVolume(AudioGroup group) => volumes[(int)group];

    /// <summary>Sets a group's volume (0 to 1) at once; a running blend stops moving that group.</summary>
    public void SetVolume(AudioGroup group, float volume)
    {
        volumes[(int)group] = Math.Clamp(volume, 0f, 1f);
        blending[(int)group] = false;
    }

    /// <summary>The volume a player of the group is heard at before its own volume: group × master.</summary>
    public float EffectiveVolume(AudioGroup group) => masterVolume * volumes[(int)group];

    /// <summary>
    /// Blends every group linearly from its present volume to the snapshot's over
    /// <paramref name="seconds"/> of <see cref="Update"/> time; 0 or less applies it at once.
    /// </summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        blendTarget = snapshot;
        blendSeconds = seconds;
        blendElapsed = 0f;
        foreach (var group in GROUPS)
        {
            blendFrom[(int)group] = volumes[(int)group];
            blending[(int)group] = true;
        }
        Update(0f);
    }

    /// <summary>Advances a running blend by the frame's duration in seconds.</summary>
    public void Update(float elapsedTime)
    {
        if (!IsTransitioning || blendTarget is null)
        {
            return;
        }
        blendElapsed += elapsedTime;
        float t = blendSeconds <= 0f ? 1f : Math.Clamp(blendElapsed / blendSeconds, 0f, 1f);
        foreach (var group in GROUPS)
        {
            int g = (int)group;
            if (blending[g])
            {
                float to = Math.Clamp(blendTarget.VolumeOf(group), 0f, 1f);
                volumes[g] = blendFrom[g] + (to - blendFrom[g]) * t;
                blending[g] = t < 1f;
            }
        }
    }
}
