namespace Tunova.Engine.Fonts;

/// <summary>
/// Joins Arabic letters: each letter becomes its isolated, initial, medial or final presentation form by the
/// letters beside it, and lam followed by alef becomes one ligature. Works on code points, one per UTF-16 unit of
/// the text, so a laid-out glyph still points at the character it came from.
/// </summary>
public static class ArabicShaping
{
    /// <summary>Stands in the shaped text for an alef drawn inside the lam-alef ligature before it.</summary>
    public const int ABSORBED = -1;

    // Presentation forms: isolated, final, initial, medial; 0 where a right-joining letter has none.
    private static readonly Dictionary<char, (int Isolated, int Final, int Initial, int Medial)> forms = new()
    {
        ['\u0621'] = (0xFE80, 0, 0, 0),
        ['\u0622'] = (0xFE81, 0xFE82, 0, 0),
        ['\u0623'] = (0xFE83, 0xFE84, 0, 0),
        ['\u0624'] = (0xFE85, 0xFE86, 0, 0),
        ['\u0625'] = (0xFE87, 0xFE88, 0, 0),
        ['\u0626'] = (0xFE89, 0xFE8A, 0xFE8B, 0xFE8C),
        ['\u0627'] = (0xFE8D, 0xFE8E, 0, 0),
        ['\u0628'] = (0xFE8F, 0xFE90, 0xFE91, 0xFE92),
        ['\u0629'] = (0xFE93, 0xFE94, 0, 0),
        ['\u062A'] = (0xFE95, 0xFE96, 0xFE97, 0xFE98),
        ['\u062B'] = (0xFE99, 0xFE9A, 0xFE9B, 0xFE9C),
        ['\u062C'] = (0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0),
        ['\u062D'] = (0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4),
        ['\u062E'] = (0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8),
        ['\u062F'] = (0xFEA9, 0xFEAA, 0, 0),
        ['\u0630'] = (0xFEAB, 0xFEAC, 0, 0),
        ['\u0631'] = (0xFEAD, 0xFEAE, 0, 0),
        ['\u0632'] = (0xFEAF, 0xFEB0, 0, 0),
        ['\u0633'] = (0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4),
        ['\u0634'] = (0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8),
        ['\u0635'] = (0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC),
        ['\u0636'] = (0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0),
        ['\u0637'] = (0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4),
        ['\u0638'] = (0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8),
        ['\u0639'] = (0xFEC9, 0xFECA, 0xFECB, 0xFECC),
        ['\u063A'] = (0xFECD, 0xFECE, 0xFECF, 0xFED0),
        ['\u0641'] = (0xFED1, 0xFED2, 0xFED3, 0xFED4),
        ['\u0642'] = (0xFED5, 0xFED6, 0xFED7, 0xFED8),
        ['\u0643'] = (0xFED9, 0xFEDA, 0xFEDB, 0xFEDC),
        ['\u0644'] = (0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0),
        ['\u0645'] = (0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4),
        ['\u0646'] = (0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8),
        ['\u0647'] = (0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC),
        ['\u0648'] = (0xFEED, 0xFEEE, 0, 0),
        ['\u0649'] = (0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9),
        ['\u064A'] = (0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4),
    };

    // Lam-alef ligatures by the alef: isolated and final.
    private static readonly Dictionary<char, (int Isolated, int Final)> lamAlef = new()
    {
        ['\u0622'] = (0xFEF5, 0xFEF6),
        ['\u0623'] = (0xFEF7, 0xFEF8),
        ['\u0625'] = (0xFEF9, 0xFEFA),
        ['\u0627'] = (0xFEFB, 0xFEFC),
    };

    private const char LAM = '\u0644';
    private const char TATWEEL = '\u0640';

    /// <summary>True when <paramref name="text"/> holds a letter this shaper joins.</summary>
    public static bool NeedsShaping(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0621' and <= '\u064A')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The code point to draw for each UTF-16 unit of <paramref name="text"/>: a presentation form for an Arabic
    /// letter, <see cref="ABSORBED"/> for an alef inside a lam-alef ligature, the unit itself otherwise.
    /// </summary>
    public static int[] Shape(string text)
    {
        var shaped = new int[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            shaped[i] = text[i];
        }
        for (var i = 0; i < text.Length; i++)
        {
            if (!forms.TryGetValue(text[i], out var form))
            {
                continue;
            }
            var previous = Neighbour(text, i, -1);
            var next = Neighbour(text, i, +1);
            // An absorbed alef ends its ligature, which never joins the letter after it.
            var joinsPrevious = previous >= 0 && JoinsForward(text[previous]) && form.Final != 0 && shaped[previous] != ABSORBED;
            if (text[i] == LAM && next >= 0 && lamAlef.TryGetValue(text[next], out var ligature))
            {
                shaped[i] = joinsPrevious ? ligature.Final : ligature.Isolated;
                shaped[next] = ABSORBED;
                i = next;
                continue;
            }
            var joinsNext = next >= 0 && form.Initial != 0 && JoinsBackward(text[next]);
            shaped[i] = (joinsPrevious, joinsNext) switch
            {
                (true, true) => form.Medial,
                (true, false) => form.Final,
                (false, true) => form.Initial,
                _ => form.Isolated,
            };
        }
        return shaped;
    }

    // The nearest unit before or after i that is not a vowel mark (marks sit on their letter and never break a join).
    private static int Neighbour(string text, int i, int step)
    {
        for (var j = i + step; j >= 0 && j < text.Length; j += step)
        {
            if (!IsTransparent(text[j]))
            {
                return j;
            }
        }
        return -1;
    }

    private static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static bool JoinsForward(char c) => c == TATWEEL || forms.TryGetValue(c, out var form) && form.Initial != 0;

    private static bool JoinsBackward(char c) => c == TATWEEL || forms.TryGetValue(c, out var form) && form.Final != 0;
}
