using System.Globalization;
using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>The wording rules the track cards, the track page and the rankings share.</summary>
public static class TrackText
{
    /// <summary>Chart levels from this one up are shown as "?".</summary>
    public const int HIDDEN_LEVEL = 16;

    /// <summary>The colour of the player's own nickname in ranking rows.</summary>
    public const string OWN_NICKNAME_FORMAT = "<color=#FFD061>{0}</color>";

    /// <summary>The nickname skin whose rows draw their name with the cycling outline.</summary>
    public const string RAINBOW = "rainbow";

    /// <summary>A chart level as shown: itself below <see cref="HIDDEN_LEVEL"/>, else "?".</summary>
    public static string LevelNumber(long level) => level >= HIDDEN_LEVEL ? "?" : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Lv 3": the one way a player's or an artist's level is labelled.</summary>
    public static string Level(long level) => "Lv " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>A chart's level labelled as every level is, "Lv ?" from <see cref="HIDDEN_LEVEL"/> up.</summary>
    public static string ChartLevel(long level) => "Lv " + LevelNumber(level);

    /// <summary>"EASY 3": the difficulty's word and its chart level.</summary>
    public static string Difficulty(int index, long level) => SceneManager.L["word.difficulty." + index] + " " + LevelNumber(level);

    /// <summary>An amount of Vyn as the player reads it, "1,200 Vyn": a bare yellow number says nothing.</summary>
    public static string Vyn(long amount) => Format("popup.track.price", VynAmount(amount));

    /// <summary>The number of an amount of Vyn as every text shows it, "1,200", for wordings that name the currency themselves.</summary>
    public static string VynAmount(long amount) => amount.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>"1 track", "12 tracks": a list's count of tracks.</summary>
    public static string TrackCount(long count) => Format(count == 1 ? "popup.track.trackCount.one" : "popup.track.trackCount", count);

    /// <summary>The localized text of <paramref name="key"/> with the values put in (see <see cref="FormatWording"/>).</summary>
    public static string Format(string key, params object?[] values) => FormatWording(SceneManager.L[key], values);

    /// <summary>A wording with the values put in; one whose placeholders do not fit is logged and shown as it is.</summary>
    public static string FormatWording(string wording, params object?[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, wording, values);
        }
        catch (FormatException e)
        {
            Log.Error("the wording \"{Wording}\" does not take {Count} values: {Error}", wording, values.Length, e.Message);
            return wording;
        }
    }

    /// <summary>Shows <paramref name="title"/> in <paramref name="text"/>, cut by characters to <paramref name="width"/> units with "..." when cut.</summary>
    public static void FitTitle(Text text, string title, float width)
    {
        text.Value = title;
        // The "..." counts too: a cut title with it appended still fits the width.
        for (var cut = title; cut.Length > 0 && text.PreferredWidth > width;)
        {
            cut = cut[..^1];
            text.Value = cut + "...";
        }
    }

    /// <summary>A ranking row's nickname: the player's own wrapped in the own-row colour.</summary>
    public static string Nickname(string nickname) => OwnColoured(nickname, nickname);

    /// <summary><paramref name="shown"/>, wrapped in the own-row colour when <paramref name="nickname"/> is the player's own.</summary>
    public static string OwnColoured(string nickname, string shown) =>
        Web.Api.WebApi.UserInfo.Value?.Nickname == nickname ? string.Format(CultureInfo.InvariantCulture, OWN_NICKNAME_FORMAT, shown) : shown;

    /// <summary>The grade of a best score: 0 S above 95000, 1 A above 90000, 2 B above 80000, 3 C above 0, else 5 (none).</summary>
    public static int BestGrade(int score) => score switch
    {
        > 95000 => 0,
        > 90000 => 1,
        > 80000 => 2,
        > 0 => 3,
        _ => 5,
    };

    /// <summary>The colour a grade letter is drawn in, by grade index 0 to 5.</summary>
    public static Color GradeColor(int grade) => grade switch
    {
        0 => Color.FromHex(0xFFD061),
        1 => Color.FromHex(0x57DD99),
        2 => Color.FromHex(0x8BC6EC),
        3 => Color.FromHex(0xB3B3B3),
        4 => Color.FromHex(0xFF4C5C),
        _ => Color.FromHex(0x676767),
    };
}
