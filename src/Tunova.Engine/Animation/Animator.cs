using Tunova.Engine.Views;

namespace Tunova.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationClip"/> over its subtree, steered by float parameters: the one named by
/// <see cref="SpeedParameter"/> multiplies the playback speed (1 forwards, 0 stopped, −3 backwards at triple
/// speed), the one named by <see cref="NormalizedTimeParameter"/> sets the position directly (0..1). Stepped in
/// the view update of each frame while active; events are raised during that step.
/// </summary>
public class Animator(string name = "") : View(name)
{
    private readonly Dictionary<string, float> parameters = [];

    /// <summary>The clip played, or null.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Name of the float parameter that multiplies the speed; null plays at speed 1.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Name of the float parameter that sets the position as a share of the length; null lets time run.</summary>
    public string? NormalizedTimeParameter { get; set; }

    /// <summary>Position in seconds.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Raised with the event's name when playback passes it.</summary>
    public event Action<string>? EventRaised;

    public void SetFloat(string parameter, float value) => parameters[parameter] = value;

    public float GetFloat(string parameter) => parameters.GetValueOrDefault(parameter);

    /// <summary>Starts the clip from a share of its length (0: its first pose) and poses it at once.</summary>
    public void Play(float normalizedTime = 0)
    {
        IsPlaying = Clip != null;
        if (Clip is { } clip)
        {
            Time = Math.Clamp(normalizedTime, 0, 1) * clip.Length;
            clip.Sample(Time);
        }
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update(float elapsedTime)
    {
        if (!IsPlaying || Clip is not { } clip)
        {
            return;
        }
        var before = Time;
        float after;
        if (NormalizedTimeParameter != null)
        {
            after = Math.Clamp(GetFloat(NormalizedTimeParameter), 0, 1) * clip.Length;
        }
        else
        {
            var speed = SpeedParameter != null ? GetFloat(SpeedParameter) : 1f;
            after = before + elapsedTime * speed;
        }
        if (clip.Loop && clip.Length > 0 && after > clip.Length)
        {
            RaiseEvents(clip, before, clip.Length);
            before = 0;
            after %= clip.Length;
        }
        after = Math.Clamp(after, 0, clip.Length);
        RaiseEvents(clip, before, after);
        Time = after;
        clip.Sample(Time);
    }

    // Events passed on the way from one time to another; the starting time itself was raised before.
    private void RaiseEvents(AnimationClip clip, float from, float to)
    {
        if (from == to)
        {
            return;
        }
        var forward = to > from;
        var list = clip.Events;
        for (var k = 0; k < list.Count; k++)
        {
            var e = list[forward ? k : list.Count - 1 - k];
            var passed = forward ? e.Time > from && e.Time <= to : e.Time < from && e.Time >= to;
            if (passed)
            {
                EventRaised?.Invoke(e.Name);
            }
        }
    }
}
