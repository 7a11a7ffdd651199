using System.Globalization;

namespace Tunova.Engine.Fonts;

/// <summary>
/// Puts one laid-out line of mixed left-to-right and right-to-left text into the order it is read: right-to-left
/// letters run from right to left, numbers and Latin words inside them keep their own order, and brackets in a
/// right-to-left run are mirrored. A small form of the Unicode bidirectional algorithm without explicit embeddings,
/// which is all that the game's own texts hold.
/// </summary>
public static class BidiReordering
{
    private enum Kind
    {
        Left,
        Right,
        Number,
        Neutral,
    }

    /// <summary>True when the paragraph's first strong letter is right-to-left.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            switch (KindOf(c))
            {
                case Kind.Right:
                    return true;
                case Kind.Left:
                    return false;
            }
        }
        return false;
    }

    /// <summary>True when <paramref name="text"/> holds any right-to-left letter.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if (KindOf(c) == Kind.Right)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The embedding level of each character of <paramref name="characters"/> in a paragraph of the given direction:
    /// even levels run left to right, odd ones right to left.
    /// </summary>
    public static int[] Levels(IReadOnlyList<char> characters, bool rightToLeft)
    {
        var count = characters.Count;
        var kinds = new Kind[count];
        for (var i = 0; i < count; i++)
        {
            kinds[i] = KindOf(characters[i]);
        }
        JoinNumbers(characters, kinds);
        // A number reads in the direction of the last strong letter before it (left to right after Latin letters).
        var directions = new Kind[count];
        var lastStrong = rightToLeft ? Kind.Right : Kind.Left;
        for (var i = 0; i < count; i++)
        {
            directions[i] = kinds[i] == Kind.Number ? lastStrong : kinds[i];
            if (kinds[i] is Kind.Left or Kind.Right)
            {
                lastStrong = kinds[i];
            }
        }
        var baseLevel = rightToLeft ? 1 : 0;
        var leftLevel = rightToLeft ? 2 : 0;
        var levels = new int[count];
        for (var i = 0; i < count; i++)
        {
            levels[i] = (kinds[i], directions[i]) switch
            {
                (Kind.Left, _) => leftLevel,
                (Kind.Right, _) => 1,
                // Digits keep their order inside a right-to-left run.
                (Kind.Number, Kind.Right) => 2,
                (Kind.Number, _) => leftLevel,
                _ => -1,
            };
        }
        var edge = rightToLeft ? Kind.Right : Kind.Left;
        for (var i = 0; i < count; i++)
        {
            if (levels[i] >= 0)
            {
                continue;
            }
            var end = i;
            while (end < count && levels[end] < 0)
            {
                end++;
            }
            // Neutrals between two runs of one direction take it; otherwise the paragraph's.
            var before = i > 0 ? directions[i - 1] : edge;
            var after = end < count ? directions[end] : edge;
            var level = before != after ? baseLevel : before == Kind.Right ? 1 : leftLevel;
            for (var j = i; j < end; j++)
            {
                levels[j] = level;
            }
            i = end - 1;
        }
        return levels;
    }

    /// <summary>
    /// The visual order of the characters with the given levels: index k of the answer is the logical index of the
    /// character drawn k-th from the left.
    /// </summary>
    public static int[] VisualOrder(int[] levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        var highest = levels.Length == 0 ? 0 : levels.Max();
        var lowestOdd = levels.Where(level => level % 2 == 1).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < order.Length; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                var end = i;
                while (end < order.Length && levels[order[end]] >= level)
                {
                    end++;
                }
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }
        return order;
    }

    /// <summary>The mirror image of a bracket drawn in a right-to-left run, or the character itself.</summary>
    public static char Mirrored(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };

    // A separator between two digits (a time "1:12", "3.5", "1,000", "7/9"), a sign right before digits ("-163 ms",
    // "±12") and a percent sign right after them belong to the number, which then reads as one piece.
    private static void JoinNumbers(IReadOnlyList<char> characters, Kind[] kinds)
    {
        var count = characters.Count;
        for (var i = 0; i < count; i++)
        {
            if (kinds[i] != Kind.Neutral)
            {
                continue;
            }
            var c = characters[i];
            var before = i > 0 && kinds[i - 1] == Kind.Number;
            var after = i + 1 < count && kinds[i + 1] == Kind.Number;
            if ((c is ':' or '.' or ',' or '/' && before && after) || (c is '-' or '+' or '±' or '\u2212' && after) || (c == '%' && before))
            {
                kinds[i] = Kind.Number;
            }
        }
    }

    private static Kind KindOf(char c)
    {
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
        {
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? Kind.Number : Kind.Right;
        }
        if (c is >= '0' and <= '9')
        {
            return Kind.Number;
        }
        return char.GetUnicodeCategory(c) is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter
            ? Kind.Left
            : Kind.Neutral;
    }
}
