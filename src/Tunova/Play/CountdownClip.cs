using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Animation;
using Tunova.Engine.Audio;
using Tunova.Engine.Views;

namespace Tunova.Scenes;

/// <summary>
/// The play's count-in: digits 3, 2, 1 that pop in and fade, one a second, posed by the normalized time "ntime",
/// and its sound, a beat a second with a higher last one, whose position is the time already counted.
/// </summary>
public static class CountdownClip
{
    /// <summary>The resource path of the count-in sound.</summary>
    public const string PATH = "snd/ingame_countdown";

    public const string NTIME = "ntime";

    /// <summary>Seconds of the count-in.</summary>
    public const float LENGTH = 3;

    private const float POP_SCALE = 1.5f;
    private const float BEAT_DURATION = 0.08f;

    /// <summary>The count-in animation over <paramref name="digit"/>.</summary>
    public static AnimationClip Animation(Text digit) => new(LENGTH, t =>
    {
        var second = Math.Min((int)t, (int)LENGTH - 1);
        var within = t - second;
        digit.Value = (LENGTH - second).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        digit.LocalScale = new Vector2(POP_SCALE - (POP_SCALE - 1) * MathF.Min(1, within * 4));
        digit.Color = digit.Color.WithAlpha(1 - 0.7f * within);
    });

    /// <summary>Three low beats a second apart and a high one at the end.</summary>
    public static PcmAudio Sound() => new ToneClipBuilder(LENGTH + 0.5f)
        .AddTone(0, BEAT_DURATION, 660, 0.4f)
        .AddTone(1, BEAT_DURATION, 660, 0.4f)
        .AddTone(2, BEAT_DURATION, 660, 0.4f)
        .AddTone(3, BEAT_DURATION * 2, 1320, 0.4f)
        .Build();
}
