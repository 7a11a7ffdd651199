using Tunova.Engine.Views;

namespace Tunova.Engine.Tweens;

/// <summary>Fades a graphic's colour (alpha included) to a target colour.</summary>
public sealed class ColorTween(Graphic target, Color to, float duration, Ease ease = Ease.Linear) : Tween(duration, ease)
{
    private readonly Color from = target.Color;

    public override bool Replaces(Tween other) => other is ColorTween c && c.Target == Target;

    public Graphic Target { get; } = target;

    protected override void Apply(float t) => Target.Color = Color.Lerp(from, to, t);
}
