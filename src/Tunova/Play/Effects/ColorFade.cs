using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A colour fade of one graphic that restarts in place: the highway fades lanes, the grade line and effects on
/// nearly every note, and a fade object made per note would be garbage. Stepped by its owner's update.
/// </summary>
internal sealed class ColorFade(Graphic target)
{
    private Color from;
    private Color to;
    private float elapsed;
    private float duration;

    public bool IsRunning { get; private set; }

    /// <summary>Shows <paramref name="color"/> at once, ending a running fade.</summary>
    public void Set(Color color)
    {
        IsRunning = false;
        target.Color = color;
    }

    /// <summary>Fades from the current colour to <paramref name="color"/> over <paramref name="seconds"/> (0: at once).</summary>
    public void Start(Color color, float seconds)
    {
        if (seconds <= 0)
        {
            Set(color);
            return;
        }
        from = target.Color;
        to = color;
        elapsed = 0;
        duration = seconds;
        IsRunning = true;
    }

    public void Step(float elapsedTime)
    {
        if (!IsRunning)
        {
            return;
        }
        elapsed += elapsedTime;
        var t = Math.Min(1f, elapsed / duration);
        target.Color = Color.Lerp(from, to, t);
        IsRunning = t < 1f;
    }
}
