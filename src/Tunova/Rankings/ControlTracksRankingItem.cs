using System.Globalization;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// One row of every ranking list: rank (with a laurel for the top three), nickname (the player's own in its colour,
/// a rainbow outline for the "rainbow" skin), score, and the play count of a track entry.
/// </summary>
public sealed class ControlTracksRankingItem : Image
{
    /// <summary>Ranks from this one up show as "999+".</summary>
    public const int RANK_CAP = 1000;

    /// <summary>Where the nickname starts, and how much of the row's right it leaves to the Watch pill or to the score and play count.</summary>
    private const float NICKNAME_LEFT = 180;
    private const float RIGHT_OF_NICKNAME_WITH_WATCH = 348;
    private const float RIGHT_OF_NICKNAME = 258;

    public ControlTracksRankingItem(string name = "ControlTracksRankingItem")
        : base(name)
    {
        Sprite = ShellTheme.Pill;
        Type = ImageType.Sliced;
        Color = ShellTheme.CARD;
        RaycastTarget = false;
        ImageLaurel = Add(new Image("ImageLaurel") { Sprite = ShellTheme.Ring, Color = CatalogueLook.PREMIUM, RaycastTarget = false });
        ImageLaurel.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(50, 0), new(52, 52));
        TextRank = Label(this, "TextRank", 26, ShellTheme.TEXT);
        TextRank.Place(new(0, 0), new(0, 1), new(0.5f, 0.5f), new(50, 0), new(90, 0));
        ImageIcon = Add(new Image("ImageIcon") { Sprite = ShellTheme.Dot, RaycastTarget = false });
        ImageIcon.Place(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), new(120, 0), new(40, 40));
        ImageIcon.SetActive(false);
        Nickname = Add(new ControlNicknameTextBox("Nickname") { FontSize = 26, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = true, RaycastTarget = false });
        Nickname.Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(10, 0), new(-340, 0));
        TextScore = Label(this, "TextScore", 26, ShellTheme.TEXT, TextAnchor.MiddleRight);
        TextScore.Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-24, 0), new(150, 0));
        GroupSuperplay = Add(new View("GroupSuperplay"));
        GroupSuperplay.Place(new(1, 0), new(1, 1), new(1, 0.5f), new(-180, 0), new(70, 0));
        TextSuperplay = Label(GroupSuperplay, "TextSuperplay", 20, ShellTheme.TEXT_DIM);
        TextSuperplay.Stretch();
        ButtonWatch = PillButton(this, "ButtonWatch", ShellTheme.BUTTON_PRIMARY, 20);
        ButtonWatch.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-256, 0), new(84, 44));
        ButtonWatch.SetActive(false);
        ButtonWatch.Clicked += () => Scenes.ReplayLauncher.Watch(PlayID);
    }

    public Text TextRank { get; }

    public Image ImageLaurel { get; }

    /// <summary>The player's profile icon; only the league rows of the ranking screen show it.</summary>
    public Image ImageIcon { get; }

    public ControlNicknameTextBox Nickname { get; }

    public Text TextScore { get; }

    public View GroupSuperplay { get; }

    public Text TextSuperplay { get; }

    /// <summary>Shown on a row whose ranked play can be watched; opens it in the play screen's replay mode.</summary>
    public SoundButton ButtonWatch { get; }

    /// <summary>The ranked play of the row, 0 when none can be watched.</summary>
    public long PlayID { get; private set; }

    /// <summary>A track ranking entry; an empty one (no score) shows dashes.</summary>
    public void Setup(ProductRanking ranking)
    {
        var isNull = ranking.IsNull;
        TextRank.Value = isNull ? "-" : RankText(ranking.Rank);
        ImageLaurel.SetActive(!isNull && ranking.Rank is > 0 and < 4);
        Nickname.Highlight.Value = ranking.HighlightNickname == TrackText.RAINBOW;
        TextScore.Value = isNull ? "-" : ranking.Score.ToString(CultureInfo.InvariantCulture);
        TextSuperplay.Value = ranking.Superplay.ToString(CultureInfo.InvariantCulture);
        GroupSuperplay.SetActive(!isNull && ranking.Superplay > 1);
        ShowWatch(isNull ? 0 : ranking.PlayID);
        if (isNull) Nickname.Value = "-";
        else ShowNickname(ranking.Nickname);
    }

    /// <summary>A league entry.</summary>
    public void Setup(IRanking ranking)
    {
        TextRank.Value = RankText(ranking.Rank);
        ImageLaurel.SetActive(ranking.Rank is > 0 and < 4);
        Nickname.Highlight.Value = ranking.HighlightNickname == TrackText.RAINBOW;
        TextScore.Value = ranking.Score.ToString(CultureInfo.InvariantCulture);
        GroupSuperplay.SetActive(false);
        ShowWatch(ranking.PlayID);
        ShowNickname(ranking.Nickname);
    }

    /// <summary>The nickname, cut with "..." where it would run under the Watch pill or the score.</summary>
    private void ShowNickname(string nickname)
    {
        var room = Rect.Width - NICKNAME_LEFT - (ButtonWatch.ActiveSelf ? RIGHT_OF_NICKNAME_WITH_WATCH : RIGHT_OF_NICKNAME);
        if (room > 0) TrackText.FitTitle(Nickname, nickname, room);
        else Nickname.Value = nickname;
        Nickname.Value = TrackText.OwnColoured(nickname, Nickname.Value);
    }

    private void ShowWatch(long playID)
    {
        PlayID = playID;
        ButtonWatch.SetActive(playID > 0);
        if (playID > 0)
        {
            LabelOf(ButtonWatch).Value = SceneManager.L["replay.watch"];
        }
    }

    /// <summary>"-" for no rank (−1 or 0), the rank below <see cref="RANK_CAP"/>, else "999+".</summary>
    public static string RankText(int rank) => rank <= 0 ? "-" : rank < RANK_CAP ? rank.ToString(CultureInfo.InvariantCulture) : "999+";
}
