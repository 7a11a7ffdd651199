namespace Tunova.Engine.Animation;

/// <summary>
/// An animation written in code: a length, a sampler that poses the views for a time, and named events at
/// times (the walkthrough's stops, say). Shared by any number of animators.
/// </summary>
public sealed class AnimationClip(float length, Action<float> sample)
{
    private readonly List<(float Time, string Name)> events = [];

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;

    /// <summary>Poses the animated views for a time in seconds (0..<see cref="Length"/>).</summary>
    public Action<float> Sample { get; } = sample;

    /// <summary>Whether playing on past the end starts again from the beginning.</summary>
    public bool Loop { get; init; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<(float Time, string Name)> Events => events;

    /// <summary>Adds an event raised when playback passes <paramref name="time"/>, in either direction.</summary>
    public AnimationClip AddEvent(float time, string name)
    {
        events.Add((time, name));
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
