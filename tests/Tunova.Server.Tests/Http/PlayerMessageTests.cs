/*
 * Holds the wording of refusals that reach players to two rules: no quoted names or technical
 * words, and a full stop at the end. The table pairs each message with the situation it belongs
 * to, and the theory checks one pair at a time without starting a service. A refusal that players
 * will see needs a row here to be covered.
 */
using System.Text.RegularExpressions;
using Tunova.Server.Auth;
using Tunova.Server.Events;
using Tunova.Server.Http;
using Tunova.Server.Music;
using Tunova.Server.Plays;
using Tunova.Server.Shop;
using Tunova.Server.Users;

namespace Tunova.Server.Tests.Http;

/// <summary>Refusals the game shows as the service words them read as a player's message, not a developer's.</summary>
public sealed partial class PlayerMessageTests
{
    /// <summary>
    /// Messages with a placeholder are formatted with a sample number first, so the text is checked
    /// as a player would read it. The second value serves only to name the case when an assertion
    /// fails.
    /// </summary>
    public static TheoryData<string, string> Shown => new()
    {
        { MusicApi.MESSAGE_NO_FILE, "an upload without a file" },
        { MusicAnalyser.MESSAGE_NOT_AUDIO, "an upload that is not audio" },
        { MusicAnalyser.MESSAGE_NO_BEAT, "an upload without a beat" },
        { Tunova.Audio.UnsupportedAudio.Refusal("Opus"), "an upload of an unsupported kind" },
        { Ids.MESSAGE_BAD_ID, "a page asked for a track that is not a number" },
        { Ids.MESSAGE_BAD_DIFFICULTY, "a chart of no difficulty" },
        { NicknameRules.MESSAGE_UNREADABLE, "a nickname the service could not read" },
        { NicknameRules.MESSAGE_OFFENSIVE, "an offensive nickname" },
        { PlaysApi.MESSAGE_TOO_SOON, "a result sent too soon" },
        { PlaysApi.MESSAGE_OTHER_CHART, "a result for another chart" },
        { PlaysApi.MESSAGE_BAD_LOG, "a result whose record is broken" },
        { PlaysApi.MESSAGE_NOT_A_PLAY, "a result whose record is no play" },
        { EventsApi.MESSAGE_NO_ROUND, "a challenge round that does not exist" },
        { CouponApi.MESSAGE_OWNED, "a coupon for an item owned" },
        { FormReader.MESSAGE_UNREADABLE, "a form cut off" },
        { FormReader.MESSAGE_NOT_UNDERSTOOD, "a form field missing, repeated or out of range" },
        { string.Format(FormReader.MESSAGE_TEXT_TOO_LONG, 24), "a coupon code too long" },
        { string.Format(FormReader.MESSAGE_FILE_TOO_LARGE, 512), "a play's record too large" },
        { AuthApi.MESSAGE_NO_DEVICE, "a guest sign-in without a device" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void AShownRefusalNamesNoFieldAndUsesNoDeveloperWords(string message, string why)
    {
        // A double quote is refused because it would set off a literal name, such as that of a
        // form field.
        Assert.True(!message.Contains('"') && !DeveloperWords().IsMatch(message), $"{why}: {message}");
        Assert.True(message.EndsWith('.'), why);
    }

    /// <summary>
    /// The word boundaries make only whole words count: "id" is caught but "did" is not, and "log"
    /// is caught but "login" is not. Case is ignored, so a word that opens a sentence counts too.
    /// </summary>
    [GeneratedRegex(@"\b(form|field|header|JSON|body|id|log|request|send)\b", RegexOptions.IgnoreCase)]
    private static partial Regex DeveloperWords();
}
