using System.Globalization;
using System.Numerics;
using R3;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Reactive;
using Tunova.Engine.Views;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// The player's identity in the status bar: level and title in the level band's colour, nickname, Vyn balance and
/// the climb through the levels. It follows <see cref="WebApi.UserInfo"/> and <see cref="WebApi.Currency"/>.
/// </summary>
public sealed class Indicator : View
{
    private static readonly Color[] BANDS = [Color.FromHex(0x16C698), Color.FromHex(0x9597E2), Color.FromHex(0xFF665C)];

    public Indicator()
        : base("Indicator")
    {
        Stretch();
        OffsetMin = new Vector2(90, 0);
        OffsetMax = new Vector2(-170, 0);
        ImageIcon = Add(new Image("ImageIcon") { Sprite = ShellTheme.Dot, RaycastTarget = false });
        // Drawn over the status bar's profile button, which still takes the clicks.
        ImageIcon.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-42, 0), new Vector2(48, 48));
        // The texts end 40 units short of the balance, so that they stay apart whichever side they start from.
        TextLevel = Label(this, "TextLevel", 22, BANDS[0], TextAnchor.MiddleLeft);
        TextLevel.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 4), new Vector2(90, 32));
        TextTitle = Label(this, "TextTitle", 20, BANDS[0], TextAnchor.MiddleLeft);
        TextTitle.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(90, 4), new Vector2(170, 32));
        TextNickname = Label(this, "TextNickname", 24, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        TextNickname.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(0, -4), new Vector2(260, 32));
        TextVyn = Label(this, "TextVyn", 24, CatalogueLook.PREMIUM, TextAnchor.MiddleRight);
        TextVyn.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 40));
        var bar = Add(new Image("ExperienceBar") { Color = CatalogueLook.TRACK, RaycastTarget = false });
        bar.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(0, 6));
        ImageExperience = bar.Add(new Image("ImageExperience") { Type = ImageType.Filled, FillAmount = 0, Color = BANDS[0], RaycastTarget = false });
        ImageExperience.Stretch();

        WebApi.UserInfo.Subscribe(_ => Refresh()).AddTo(this);
        WebApi.Currency.Subscribe(_ => Refresh()).AddTo(this);
    }

    public Image ImageIcon { get; }

    public Text TextLevel { get; }

    public Text TextTitle { get; }

    public Text TextNickname { get; }

    public Text TextVyn { get; }

    /// <summary>How far the player has climbed from level 1 to 15.</summary>
    public Image ImageExperience { get; }

    /// <summary>Puts a new indicator into the shell's status bar and returns it.</summary>
    public static Indicator AttachTo(MenuBar menuBar) => menuBar.StatusBar.Add(new Indicator());

    /// <summary>The colour of a level's band: levels 0–4, 5–9, 10 and above.</summary>
    public static Color BandColor(long level) => BANDS[(int)Math.Clamp(level / 5, 0, 2)];

    /// <summary>Shows the held records; with no user record it shows nothing of the player.</summary>
    public void Refresh()
    {
        var user = WebApi.UserInfo.Value;
        SetActive(user != null);
        if (user == null)
        {
            return;
        }
        var colour = BandColor(user.Level);
        TextLevel.Value = TrackText.Level(user.Level);
        TextLevel.Color = colour;
        TextTitle.Value = PopupLevelUp.GetTitleFromLevel(user.Level);
        TextTitle.Color = colour;
        TextNickname.Value = user.Nickname;
        TextVyn.Value = TrackText.Vyn(WebApi.Currency.Value?.Dia ?? 0);
        ImageExperience.Color = colour;
        ImageExperience.FillAmount = Math.Clamp((user.Level - 1) / 14f, 0, 1);
        ProfileIcon.Show(ImageIcon, user.IconID, colour);
    }
}
