/*
 * Builds the shop screen's views and lays out the rows of its tabs. Initiated calls BuildViews
 * once, before anything else touches the views, which are null until then. Each tab is then built
 * by BeginTab, which clears the old rows and shows one scroll group, followed by one AddRow per
 * item. The Vyn and package tabs share GroupDefault, so the rows of one must be gone before the
 * other is filled.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class SceneItemShop
{
    public static readonly Color PANEL_VYN = Color.FromHex(0x323A53);
    public static readonly Color PANEL_OTHER = Color.FromHex(0x4D3A26);
    public static readonly Color REMAIN_TIME = Color.FromHex(0xA08263);

    /// <summary>
    /// The tabs are 72 high, so they end at 160 and leave 16 above the panel, which starts at 176.
    /// </summary>
    private const float TABS_TOP = 88;
    private const float PANEL_TOP = 176;
    private const float ROW_GAP = 12;
    private const float REMAIN_HEIGHT = 56;

    public SceneItemShop()
        : base("itemshopvyn2")
    {
    }

    public Text TextBalance { get; private set; } = null!;

    public SoundButton ButtonCoupon { get; private set; } = null!;

    public SoundButton ButtonRename { get; private set; } = null!;

    public SoundButton ButtonVyn { get; private set; } = null!;

    public SoundButton ButtonPackage { get; private set; } = null!;

    public SoundButton ButtonSkin { get; private set; } = null!;

    public SoundButton ButtonIcon { get; private set; } = null!;

    /// <summary>The panel behind the rows, coloured by tab.</summary>
    public Image Panel { get; private set; } = null!;

    /// <summary>The Vyn pack and package rows.</summary>
    public ScrollView GroupDefault { get; private set; } = null!;

    public ScrollView GroupSkin { get; private set; } = null!;

    public ScrollView GroupIcon { get; private set; } = null!;

    /// <summary>Shown while a tab has nothing to offer, with "popup.skin.noResult".</summary>
    public Text NoResult { get; private set; } = null!;

    /// <summary>The premium time left (or an invitation to premium), shown on the package tab.</summary>
    public Text TextRemain { get; private set; } = null!;

    private void BuildViews()
    {
        var l = SceneManager.L;
        TextBalance = Label(this, "TextBalance", 34, ControlShopVynItem.VYN, TextAnchor.MiddleLeft).Top(-170, 16, 360, 56);
        ButtonCoupon = PillButton(this, "ButtonCoupon", ShellTheme.CARD, 24).Top(120, 16, 170, 56);
        LabelOf(ButtonCoupon).Value = l["scene.vynshop.coupon"];
        ButtonRename = PillButton(this, "ButtonRename", ShellTheme.CARD, 24).Top(272, 16, 120, 56);
        LabelOf(ButtonRename).Value = l["scene.vynshop.rename"];

        ButtonVyn = TabButton("ButtonVyn", 0, l["scene.vynshop.tab.vyn"]);
        ButtonPackage = TabButton("ButtonPackage", 1, l["scene.vynshop.tab.premium"]);
        ButtonSkin = TabButton("ButtonSkin", 2, l["scene.vynshop.tab.skin"]);
        ButtonIcon = TabButton("ButtonIcon", 3, l["scene.vynshop.tab.icon"]);

        Panel = Add(new Image("Panel") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = PANEL_VYN });
        Panel.Stretch();
        Panel.OffsetMin = new Vector2(10, 10);
        // Offsets of a stretched view are insets from its parent's edges, so the top one is
        // negative: the panel starts 176 below the top and stays 10 clear of the right side.
        Panel.OffsetMax = new Vector2(-10, -PANEL_TOP);
        GroupDefault = Group("GroupDefault");
        GroupSkin = Group("GroupSkin");
        GroupIcon = Group("GroupIcon");
        // Sits inside the scrolled content, so it moves with the rows; it is in no row list, so
        // ClearAll leaves it alive for the next tab. Its height leaves 8 of the reserved 56 as a
        // gap.
        TextRemain = Label(GroupDefault.Content, "TextRemain", 24, REMAIN_TIME).Top(0, 0, ControlShopItem.WIDTH, REMAIN_HEIGHT - 8);
        TextRemain.SetActive(false);
        // Belongs to the panel rather than to a group, so it can show whichever group is active.
        NoResult = Label(Panel, "NoResult", 28, ShellTheme.TEXT_DIM).Top(0, 200, 600, 60);
        NoResult.Value = l["popup.skin.noResult"];
        NoResult.SetActive(false);
    }

    private SoundButton TabButton(string name, int index, string text)
    {
        // A step of 168 is the width of 160 plus a gap of 8. Indexes 0 to 3 give -252, -84, 84 and
        // 252, which is symmetric about the middle; a fifth tab would need a new start and step.
        var button = PillButton(this, name, ShellTheme.CARD, 26).Top(-252 + index * 168, TABS_TOP, 160, 72);
        LabelOf(button).Value = text;
        return button;
    }

    private ScrollView Group(string name)
    {
        var group = Panel.Add(new ScrollView(name));
        group.Stretch();
        group.OffsetMin = new Vector2(10, 10);
        group.OffsetMax = new Vector2(-10, -10);
        // Groups start hidden; BeginTab shows the one its tab uses.
        group.SetActive(false);
        return group;
    }

    /// <summary>The start of building a tab: no rows, the panel's colour, the tab marked, its group alone shown.</summary>
    private void BeginTab(Button button, Color panel, ScrollView group)
    {
        ClearAll();
        Panel.Color = panel;
        HighlightButton(button);
        foreach (var each in new[] { GroupDefault, GroupSkin, GroupIcon })
        {
            each.SetActive(each == group);
        }
        // Drops the height left by the previous tab, so an empty tab has nothing to scroll; AddRow
        // grows it again. A vertical position of 1 is the top of the list.
        group.Content.SizeDelta = new Vector2(0, 0);
        group.VerticalNormalizedPosition = 1;
        // Hidden for each tab, so the package tab must switch it on after BeginTab and before its
        // first AddRow, which reads this state to place the rows.
        TextRemain.SetActive(false);
        NoResult.SetActive(false);
    }

    private T AddRow<T>(ScrollView group, List<ControlShopItem> rows, T row) where T : ControlShopItem
    {
        // The row's place comes from the count before it is added. The third row, with two in the
        // list, starts at 2 * (HEIGHT + 12), and 56 lower when the premium line shows.
        var top = (TextRemain.ActiveSelf && group == GroupDefault ? REMAIN_HEIGHT : 0) + rows.Count * (ControlShopItem.HEIGHT + ROW_GAP);
        group.Content.Add(row).Top(0, top, ControlShopItem.WIDTH, ControlShopItem.HEIGHT);
        row.LocalScale = Vector2.One;
        rows.Add(row);
        // Each row sets the full height anew, so the content ends one gap below the last row
        // added.
        group.Content.SizeDelta = new Vector2(0, top + ControlShopItem.HEIGHT + ROW_GAP);
        return row;
    }

    private void ShowNoResult(bool show) => NoResult.SetActive(show);
}
