using Tunova.Ingame;

namespace Tunova.Scenes;

/// <summary>
/// How early or late each judged press of a play was (the result's timing errors): the press's judged time minus its
/// note's time, in seconds, in the order the presses were judged; positive is late. Shown on the result page.
/// </summary>
public sealed record HitErrors(IReadOnlyList<float> Errors)
{
    /// <summary>The widest timing error that is still judged (the bad window), seconds.</summary>
    public static float JudgedRange => IngameLogic2.GRADE_RANGE[IngameLogic2.GRADE_ID_BAD];

    public int Count => Errors.Count;

    /// <summary>The mean error, seconds; 0 without presses.</summary>
    public float Mean => Count == 0 ? 0 : (float)Errors.Average(e => (double)e);

    /// <summary>The spread of the errors around their mean (population standard deviation), seconds; 0 without presses.</summary>
    public float Spread
    {
        get
        {
            if (Count == 0)
            {
                return 0;
            }
            var mean = (double)Mean;
            return (float)Math.Sqrt(Errors.Average(e => (e - mean) * (e - mean)));
        }
    }
}
