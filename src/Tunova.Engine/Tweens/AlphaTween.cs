/*
 * Blends a group's alpha linearly between its starting value and the target, at the eased progress
 * the base class supplies.
 */
using Tunova.Engine.Views;

namespace Tunova.Engine.Tweens;

/// <summary>Fades a canvas group's alpha to a target value.</summary>
public sealed class AlphaTween(CanvasGroup target, float to, float duration, Ease ease = Ease.Linear) : Tween(duration, ease)
{
    /// <summary>
    /// Read at construction, so a replacing fade continues from the current alpha.
    /// </summary>
    private readonly float from = target.Alpha;

    public CanvasGroup Target { get; } = target;

    public override bool Replaces(Tween other) => other is AlphaTween a && a.Target == Target;

    protected override void Apply(float t) => Target.Alpha = from + (to - from) * t;
}
