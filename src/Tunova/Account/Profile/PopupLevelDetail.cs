/*
 * Builds a fifteen-level ladder once, in the constructor, and fills it from the held user record
 * afterwards. Open shows the popup through PopupManager and then calls Setup, which writes the
 * texts, the colours and the bar's fill. Show places the gifts on the bar and wires the clicks.
 * Both take the level from one property, so rungs, bar and gifts agree. The close button and the
 * back key both end in Leave, which refreshes the screens and then closes.
 */
using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/leveldetail2": the level ladder from the home screen: every level with its title, the player's level and
/// climb, the tracks unlocked so far, and the gifts of levels 5, 10 and 15 still ahead. Closing redraws the screens.
/// </summary>
public sealed class PopupLevelDetail : Popup
{
    public const string PATH = "popup/leveldetail2";

    public const int maxLv = 15;
    public const int lowLv = 5;
    public const int middleLv = 10;

    /// <summary>Units of the climb bar from level 1 to level 15.</summary>
    public const float BAR_WIDTH = 564;

    /// <summary>
    /// Pairs by index with gifts and with the alert keys ending in 1 to 3, so the three must keep
    /// one order.
    /// </summary>
    private static readonly int[] GIFT_LEVELS = [lowLv, middleLv, maxLv];

    private readonly ControlLevelDetailItem[] items = new ControlLevelDetailItem[maxLv];
    private readonly SoundButton[] gifts = new SoundButton[3];

    public PopupLevelDetail()
        : base("leveldetail2")
    {
        var card = Panel(this, "Card", ShellTheme.CARD);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 1160));
        TextTitle = Label(card, "TextTitle", 34, ShellTheme.TEXT).Top(0, 24, 440, 50);
        ButtonClose = PillButton(card, "ButtonClose", ShellTheme.BAR_LINE, 26).Top(270, 20, 100, 56);
        LabelOf(ButtonClose).Value = "X";
        TextLevel = Label(card, "TextLevel", 40, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-130, 96, 360, 56);
        TextUnlock = Label(card, "TextUnlock", 24, ShellTheme.TEXT, TextAnchor.MiddleRight).Top(110, 96, 380, 56);
        TextUnlock.RichText = true;
        var bar = card.Add(new Image("ProgressBack") { Color = CatalogueLook.TRACK, RaycastTarget = false }).Top(0, 200, BAR_WIDTH, 12);
        ImageProgress = bar.Add(new Image("ImageProgress") { Type = ImageType.Filled, FillAmount = 0, Color = Global.COLOR_EASY, RaycastTarget = false });
        ImageProgress.Stretch();
        for (var i = 0; i < gifts.Length; i++)
        {
            gifts[i] = bar.Add(new SoundButton("ImageGift" + (i + 1)) { Sprite = ShellTheme.Gift, Color = CatalogueLook.PREMIUM });
            // Anchored to the bar's left end with a centred pivot, so the x set in Show is the
            // distance along the bar.
            gifts[i].Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        }
        var list = card.Add(new ScrollView("ScrollLevels"));
        list.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(0, -280));
        for (var n = 1; n <= maxLv; n++)
        {
            // The highest level sits on top: level 15 at y 10, level 1 fourteen rows below it. The
            // array still runs upwards, level n at n - 1.
            items[n - 1] = list.Content.Add(new ControlLevelDetailItem("Level" + n)).Top(0, 10 + (maxLv - n) * (ControlLevelDetailItem.HEIGHT + 8), 620, ControlLevelDetailItem.HEIGHT);
        }
        list.Content.SizeDelta = new Vector2(0, 20 + maxLv * (ControlLevelDetailItem.HEIGHT + 8));
    }

    public Text TextTitle { get; }

    public Text TextLevel { get; }

    public Text TextUnlock { get; }

    public Image ImageProgress { get; }

    public SoundButton ButtonClose { get; }

    /// <summary>The rungs, level 1 first.</summary>
    public IReadOnlyList<ControlLevelDetailItem> Items => items;

    /// <summary>The gifts of levels 5, 10 and 15.</summary>
    public IReadOnlyList<SoundButton> Gifts => gifts;

    /// <summary>
    /// Without a user record the player counts as level 1.
    /// </summary>
    private static long Level => WebApi.UserInfo.Value?.Level ?? 1;

    /// <summary>Opens the ladder and sets it up.</summary>
    public static PopupLevelDetail? Open()
    {
        var popup = PopupManager.Show<PopupLevelDetail>(PATH);
        popup?.Setup();
        return popup;
    }

    public override void Show()
    {
        for (var i = 0; i < gifts.Length; i++)
        {
            var level = GIFT_LEVELS[i];
            // A gift goes once its level is reached: at level 5 the first is hidden, the other two
            // stay.
            gifts[i].SetActive(Level < level);
            // Fourteen steps lead from level 1 to 15, so level 5 lies at 4/14 of 564, about 161,
            // and level 15 at the right end.
            gifts[i].AnchoredPosition = new Vector2((level - 1) / 14f * BAR_WIDTH, 0);
            // Declared inside the loop so that each click handler keeps its own key; i itself is
            // shared by all three and would have moved on.
            var key = "popup.leveldetail.gift" + (i + 1).ToString(CultureInfo.InvariantCulture);
            gifts[i].Clicked += () => SceneManager.ShowAlert(SceneManager.L[key], null);
        }
        ButtonClose.Clicked += Leave;
    }

    public void Setup()
    {
        var user = WebApi.UserInfo.Value;
        var level = Level;
        TextTitle.Value = SceneManager.L["popup.leveldetail.title"];
        for (var n = 1; n <= maxLv; n++)
        {
            items[n - 1].Setup(n, level >= n);
        }
        TextUnlock.Value = SceneHome2.UnlockCount(user);
        TextLevel.Value = TrackText.Level(Math.Clamp(level, 0, maxLv));
        // Clamped before the cast, so a large long cannot overflow. The colour follows levels up
        // to 100, while the label stops at 15.
        var colour = Global.GetColorFromLevel((int)Math.Clamp(level, 0, 100));
        TextLevel.Color = colour;
        ImageProgress.Color = colour;
        // Level 8 fills 7/14, half the bar; level 0 would give a negative share and is held at 0.
        ImageProgress.FillAmount = Math.Clamp((level - 1) / 14f, 0, 1);
    }

    public override void OnEscape() => Leave();

    private void Leave()
    {
        if (IsClosed)
        {
            return;
        }
        SceneManager.Refresh();
        Close();
    }
}
