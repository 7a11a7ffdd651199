/*
 * Checks NicknameSkeleton.Of through pairs of names: two names count as the same when their
 * skeletons are equal strings. Each row gives a reason, two names and whether they should match,
 * and the single theory compares the skeletons with that expectation.
 */
using Tunova.Server.Users;

namespace Tunova.Server.Tests.Users;

/// <summary>Which nicknames read as one: look-alikes of other scripts and styles share a skeleton, different names do not.</summary>
public sealed class NicknameSkeletonTests
{
    /// <summary>
    /// Rows also constrain each other: bill, BILL, biII and bi11 must all give one skeleton, and
    /// Greek eta reads as n when small but as H when capital, so folding case before look-alikes
    /// would break a row. The José pair sets a composed accent against a Cyrillic letter with a
    /// combining one.
    /// </summary>
    public static TheoryData<string, string, string, bool> Pairs => new()
    {
        { "a Greek capital T", "Tunova", "\u03A4unova", true },
        { "a Cyrillic capital T", "Tunova", "\u0422unova", true },
        { "a small capital A", "admin", "\u1D00dmin", true },
        { "full-width letters", "Tunova", "\uFF34\uFF35\uFF2E\uFF2F\uFF36\uFF21", true },
        { "mathematical bold letters", "Tunova", "\U0001D413\U0001D42E\U0001D427\U0001D428\U0001D42F\U0001D41A", true },
        { "Cyrillic small a and o", "paypal", "p\u0430yp\u0430l", true },
        { "case alone", "bill", "BILL", true },
        { "capital I for small l", "bill", "biII", true },
        { "digit one for small l", "bill", "bi11", true },
        { "digit zero for o", "Nova0", "NovaO", true },
        { "r and n for m", "modem", "modern", true },
        { "a Greek small eta for n", "nova", "\u03B7ova", true },
        { "a look-alike keeps its accent", "Jos\u00E9", "Jos\u0435\u0301", true },
        { "an accent tells names apart", "Jos\u00E9", "Jose", false },
        { "different letters", "Anna", "Anne", false },
        { "Hangul names", "\uBCC4\uBE5B", "\uBCC4\uBE5B_RIDER", false },
        { "a Greek capital eta is H, not n", "Hova", "\u0397ova", true },
    };

    /// <summary>
    /// A failure prints the reason and both skeletons, which shows the letter that was folded
    /// wrongly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void LookAlikesShareASkeletonAndOtherNamesDoNot(string why, string first, string second, bool alike) =>
        Assert.True((NicknameSkeleton.Of(first) == NicknameSkeleton.Of(second)) == alike, $"{why}: {NicknameSkeleton.Of(first)} / {NicknameSkeleton.Of(second)}");
}
