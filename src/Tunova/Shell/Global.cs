using Tunova.Engine;
using Tunova.Scenes;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// App-wide operations and values: the build number, the time zero, difficulty and level colours, the way into a play,
/// the pages of the service and the artist page. Frame thread. Partial so that each screen family adds its own opener.
/// </summary>
public static partial class Global
{
    /// <summary>The app's build number, compared with the service's minimum version at start-up.</summary>
    public const int VERSION = 10070;

    public const string PATH_SCENE_PLAY = "scene/play";

    public const string PATH_POPUP_ARTIST = "popup/artist";

    /// <summary>The zero of the hour and second counts kept by settings and screens.</summary>
    public static readonly DateTime GENESIS = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly Color COLOR_EASY = Color.FromHex(0x16C698);
    public static readonly Color COLOR_NORM = Color.FromHex(0x9597E2);
    public static readonly Color COLOR_HARD = Color.FromHex(0xFF665C);

    /// <summary>The difficulty colours by index: easy 0, normal 1, hard 2.</summary>
    public static readonly IReadOnlyList<Color> COLOR_DIFF = [COLOR_EASY, COLOR_NORM, COLOR_HARD];

    public static readonly Color COLOR_DIFF_ACTIVE = Color.White;
    public static readonly Color COLOR_DIFF_INACTIVE = Color.White.WithAlpha(0.6f);

    /// <summary>Closes every popup and loads the play screen for a track and difficulty.</summary>
    /// <param name="tutorial">The first play the walkthrough leads to: it plays as the tutorial (no giving up, no result page).</param>
    public static void Play(long trackID, int difficulty, bool fromArtist, bool showad, bool rewardad, bool tutorial = false)
    {
        PopupManager.CloseAll();
        var args = new Dictionary<string, object?>
        {
            ["track_id"] = trackID,
            ["difficulty"] = difficulty,
            ["from_artist"] = fromArtist,
            ["show_ad"] = showad,
            ["reward_ad"] = rewardad,
        };
        if (tutorial)
        {
            args["tutorial"] = true;
        }
        SceneManager.Singleton?.Load(PATH_SCENE_PLAY, args);
    }

    /// <summary>Where pages leave the game for the system browser; tests put a recorder here.</summary>
    public static IBrowserLauncher Browser { get => GameServices.Current.Browser; set => GameServices.Current.Browser = value; }

    /// <summary>
    /// Opens the web-page popup on <paramref name="url"/> with the interface language's short code as "country"
    /// (joined with "&amp;" when the address already has a query). The access token never goes into an address: a page
    /// of the service is signed in by a one-time code when the player opens it (<see cref="PopupWebView"/>).
    /// </summary>
    public static PopupWebView? ShowWebView(string url)
    {
        var separator = url.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        var country = WebApiHelper.GetConfigLanguageCode(false);
        return SceneManager.ShowWebView($"{url}{separator}country={country}");
    }

    /// <summary>
    /// Opens "popup/artist" on an artist. A missing template is logged by the popup root; a popup there that cannot take
    /// an artist is logged and closed.
    /// </summary>
    public static IArtistPopup? ShowArtistPopup(long artistID)
    {
        var popup = PopupManager.Show<Popup>(PATH_POPUP_ARTIST);
        if (popup is IArtistPopup artist)
        {
            artist.Setup(artistID);
            return artist;
        }
        if (popup != null)
        {
            SceneManager.Singleton?.Assert(AssertType.ArgumentInvalid, $"{PATH_POPUP_ARTIST} holds a {popup.GetType().Name}, which cannot show an artist");
            popup.Close();
        }
        return null;
    }

    /// <summary>The difficulty colour a chart level reads as: easy up to 5, normal 6 to 9, hard from 10.</summary>
    public static Color GetColorFromLevel(int level) => level <= 5 ? COLOR_EASY : level <= 9 ? COLOR_NORM : COLOR_HARD;

    /// <summary>The colour of a player or artist level, in bands of 20.</summary>
    public static Color GetColorOfLevel(int level) => level switch
    {
        < 20 => Color.FromHex(0xFCC844),
        < 40 => Color.FromHex(0x57DD99),
        < 60 => Color.FromHex(0x8BC6EC),
        < 80 => Color.FromHex(0x9566E2),
        _ => Color.FromHex(0xFF4C5C),
    };
}

/// <summary>The artist page's contract with its openers: it is set up with the artist to show.</summary>
public interface IArtistPopup
{
    void Setup(long artistID);
}
