using System.Numerics;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tweens;

/// <summary>Short forms for starting tweens on views.</summary>
public static class TweenExtensions
{
    /// <summary>Fades the graphic's colour to <paramref name="to"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public static ColorTween CrossFadeColor(this Graphic graphic, Color to, float duration, Ease ease = Ease.Linear) =>
        graphic.StartTween(new ColorTween(graphic, to, duration, ease));

    /// <summary>Fades only the graphic's alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public static ColorTween CrossFadeAlpha(this Graphic graphic, float alpha, float duration, Ease ease = Ease.Linear) =>
        graphic.CrossFadeColor(graphic.Color.WithAlpha(alpha), duration, ease);

    /// <summary>Fades the view's group alpha (adding a group if it has none) to <paramref name="to"/>.</summary>
    public static AlphaTween FadeAlpha(this View view, float to, float duration, Ease ease = Ease.Linear) =>
        view.StartTween(new AlphaTween(view.CanvasGroup ??= new CanvasGroup(), to, duration, ease));

    /// <summary>Scales the view to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static ScaleTween TweenScale(this View view, Vector2 to, float duration, Ease ease = Ease.OutQuad) =>
        view.StartTween(new ScaleTween(view, to, duration, ease));
}
