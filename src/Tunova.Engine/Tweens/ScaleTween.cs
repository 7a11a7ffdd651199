using System.Numerics;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tweens;

/// <summary>Scales a view to a target scale along an easing curve.</summary>
public sealed class ScaleTween(View target, Vector2 to, float duration, Ease ease = Ease.OutQuad) : Tween(duration, ease)
{
    private readonly Vector2 from = target.LocalScale;

    public View Target { get; } = target;

    public override bool Replaces(Tween other) => other is ScaleTween s && s.Target == Target;

    protected override void Apply(float t) => Target.LocalScale = from + (to - from) * t;
}
