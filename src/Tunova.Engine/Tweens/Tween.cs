namespace Tunova.Engine.Tweens;

/// <summary>
/// A change over a duration, owned by a view and advanced in the tween step of each frame while the view is
/// active. A new tween of the same property on the same target replaces a running one.
/// </summary>
public abstract class Tween(float duration, Ease ease)
{
    private float elapsed;

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; } = duration;

    public Ease Ease { get; } = ease;

    /// <summary>True once the end value is applied or the tween was cancelled.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Raised once when the end value has been applied (not on cancel).</summary>
    public event Action? Completed;

    /// <summary>Stops the tween where it is.</summary>
    public void Cancel() => IsFinished = true;

    /// <summary>Whether this tween animates the same property of the same target as <paramref name="other"/>.</summary>
    public abstract bool Replaces(Tween other);

    /// <summary>Applies the value at eased progress <paramref name="t"/> (0..1, may overshoot with some curves).</summary>
    protected abstract void Apply(float t);

    internal void Step(float elapsedTime)
    {
        if (IsFinished)
        {
            return;
        }
        elapsed += elapsedTime;
        var t = Duration <= 0 ? 1f : Math.Min(1f, elapsed / Duration);
        Apply(EaseFunctions.Evaluate(Ease, t));
        if (t >= 1f)
        {
            IsFinished = true;
            Completed?.Invoke();
        }
    }
}
