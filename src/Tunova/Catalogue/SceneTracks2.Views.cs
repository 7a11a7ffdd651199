/*
 * Builds the music browser's view tree: a row of tabs, a sideways row of level groups, a row of
 * three levels, and the track list with its title, count and empty text. The constructor runs
 * Build once, so Initiated can attach clicks and subscriptions to views that already exist. The
 * level row and the list start hidden; OpenTab and OnFilter in the class's other half show them
 * and fill in their texts. Positions are in a space 720 units wide, with x measured from its
 * centre.
 */
using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.UI.Extend;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class SceneTracks2
{
    /// <summary>
    /// The rows are 64 high and stacked by hand: tabs end at 76, groups at 156, levels at 234, each
    /// short of the next top. A taller row means moving the tops below it.
    /// </summary>
    private const float TAB_TOP = 12;
    private const float GROUP_TOP = 92;
    private const float LEVEL_TOP = 170;
    private const float LIST_TOP = 248;
    /// <summary>
    /// The step from one group button to the next; the button itself is 12 narrower, which leaves
    /// the gap.
    /// </summary>
    private const float GROUP_WIDTH = 140;

    public ControlSelectable ButtonTabPopular { get; private set; } = null!;
    public ControlSelectable ButtonTabPay { get; private set; } = null!;
    public ControlSelectable ButtonTabNew { get; private set; } = null!;

    public ControlSelectable ButtonTabMine { get; private set; } = null!;

    /// <summary>"Add your music": the picker of the player's audio files.</summary>
    public SoundButton ButtonAddMusic { get; private set; } = null!;

    /// <summary>What an empty list of the player's own tracks says.</summary>
    public Text TextEmpty { get; private set; } = null!;

    /// <summary>The level groups 1–3, 4–6, 7–9, 10–12, 13–15 and the "?" charts.</summary>
    public ControlSelectable[] ButtonDifficulty { get; private set; } = [];

    /// <summary>The three levels of the chosen group.</summary>
    public ControlSelectable[] ButtonSubDifficulty { get; private set; } = [];

    /// <summary>
    /// The labels of ButtonSubDifficulty, rewritten by PressGroup: group 2 gives Lv 7, Lv 8 and Lv
    /// 9.
    /// </summary>
    public Text[] TextSubDifficulty { get; private set; } = [];

    /// <summary>The sideways row the level groups sit in.</summary>
    public UIExtendScrollView SubDiffScrollRect { get; private set; } = null!;

    public View GroupList { get; private set; } = null!;

    /// <summary>
    /// OnFilter shows this row for a chosen level and hides it at -1 and at HIDDEN_FILTER, which
    /// has no three levels to pick from.
    /// </summary>
    public View GroupDiff { get; private set; } = null!;

    public Text TextTitle { get; private set; } = null!;

    public Text TextCount { get; private set; } = null!;

    public InfinityList TrackList { get; private set; } = null!;

    private void Build()
    {
        // Four tabs get 180 each, with centres at -270, -90, 90 and 270. A further tab narrows
        // them all.
        var tabWidth = 720f / tabs.Length;
        for (var i = 0; i < tabs.Length; i++)
        {
            // Kept in the tab's record because Initiated and Highlight reach the button through
            // it.
            tabs[i].Button = Selectable(this, tabs[i].Name, SceneManager.L[tabs[i].TitleKey], 22)
                .Top(-360 + tabWidth * (i + 0.5f), TAB_TOP, tabWidth - 12, 64);
        }
        // These indices rely on the order of the rows in tabs; a row inserted before the end
        // shifts them.
        ButtonTabPopular = tabs[0].Button!;
        ButtonTabPay = tabs[1].Button!;
        ButtonTabNew = tabs[2].Button!;
        ButtonTabMine = tabs[3].Button!;

        SubDiffScrollRect = Add(new UIExtendScrollView("SubDiffScrollRect") { Horizontal = true, Vertical = false }).Top(0, GROUP_TOP, 720, 64);
        SubDiffScrollRect.Content.AnchorMin = Vector2.Zero;
        SubDiffScrollRect.Content.AnchorMax = new Vector2(0, 1);
        SubDiffScrollRect.Content.Pivot = new Vector2(0, 1);
        // 6 * 140 + 12 = 852, wider than the 720 viewport, so the row scrolls by 132.
        SubDiffScrollRect.Content.SizeDelta = new Vector2(GROUPS * GROUP_WIDTH + 12, 0);
        ButtonDifficulty = new ControlSelectable[GROUPS];
        for (var t = 0; t < GROUPS; t++)
        {
            // Group 0 reads "Lv 1-3" and group 4 "Lv 13-15"; the last one reads "Lv ?".
            var label = t == GROUPS - 1 ? TrackText.ChartLevel(TrackText.HIDDEN_LEVEL) : $"Lv {t * 3 + 1}-{t * 3 + 3}";
            ButtonDifficulty[t] = Selectable(SubDiffScrollRect.Content, "ButtonDifficulty" + t, label, 24);
            ButtonDifficulty[t].Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(12 + t * GROUP_WIDTH, 0), new(GROUP_WIDTH - 12, 60));
        }

        GroupDiff = Add(new View("GroupDiff")).Top(0, LEVEL_TOP, 720, 64);
        ButtonSubDifficulty = new ControlSelectable[3];
        TextSubDifficulty = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            ButtonSubDifficulty[i] = Selectable(GroupDiff, "ButtonSubDifficulty" + i, "", 24).Top(-230 + i * 230, 0, 210, 60);
            TextSubDifficulty[i] = ButtonSubDifficulty[i].Label!;
        }
        GroupDiff.SetActive(false);

        GroupList = Add(new View("GroupList"));
        GroupList.Stretch();
        GroupList.OffsetMax = new Vector2(0, -LIST_TOP);
        // The title spans -340 to -20 and the count 200 to 340, leaving the middle for
        // ButtonAddMusic at -10 to 190.
        TextTitle = Label(GroupList, "TextTitle", 30, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(-180, 0, 320, 50);
        TextCount = Label(GroupList, "TextCount", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight).Top(270, 0, 140, 50);
        TrackList = GroupList.Add(new InfinityList("TrackList", () => new InfinityListTrackItem()) { FollowsLevelFilter = true });
        TrackList.Stretch();
        TrackList.OffsetMax = new Vector2(0, -56);
        TextEmpty = Label(GroupList, "TextEmpty", 26, ShellTheme.TEXT_DIM).Top(0, 160, 600, 200);
        TextEmpty.Wrap = true;
        TextEmpty.SetActive(false);
        // ButtonAddMusic hangs from the scene itself, so hiding this group leaves it visible.
        GroupList.SetActive(false);
        // Beside the list's title, on every tab: the player's own music joins the "My music" tab.
        // Between the title and the count, with a gap to each whatever the wordings' lengths.
        ButtonAddMusic = CatalogueViews.PillButton(this, "ButtonAddMusic", ShellTheme.ACCENT, 22).Top(90, LIST_TOP + 3, 200, 44);
        CatalogueViews.LabelOf(ButtonAddMusic).Value = SceneManager.L["scene.tracks.addmusic"];
    }

    private static ControlSelectable Selectable(View parent, string name, string text, float fontSize)
    {
        var button = parent.Add(new ControlSelectable(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.CARD });
        var label = Label(button, "Text", fontSize, ShellTheme.TEXT_DIM);
        label.Stretch();
        label.Value = text;
        // Takes no raycasts, so the overlay covering the whole button does not catch its clicks.
        var highlight = button.Add(new Image("Selected") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.ACCENT.WithAlpha(0.35f), RaycastTarget = false });
        highlight.Stretch();
        highlight.SetActive(false);
        button.SelectedObject = highlight;
        button.Label = label;
        button.LabelColorSelected = ShellTheme.TEXT;
        return button;
    }
}
