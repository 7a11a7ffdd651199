/*
 * Builds the settings card once, from the constructor through Build: the fixed header at the top
 * of the card and the scrolling list under it. The rows are created at height 0 and kept in
 * display order in a shared list, and Relayout gives them their real positions after their
 * visibility has been decided. Section also keeps each heading with its text key, so that
 * ApplyTexts can fill the headings again on a language change. Build must therefore run before
 * anything reads the view properties, and Relayout after any row is shown or hidden.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;
using static Tunova.UI.SettingsViews;

namespace Tunova.UI;

public sealed partial class PopupOption
{
    private const float CARD_WIDTH = 680;
    private const float CARD_HEIGHT = 1180;
    /// <summary>
    /// Height kept free at the top of the card for title, level, nickname and user ID; the list's
    /// place and size are derived from it in Build.
    /// </summary>
    private const float HEADER_HEIGHT = 250;

    /// <summary>The rows of the list in order; hidden rows take no place (see <see cref="Relayout"/>).</summary>
    private readonly List<View> rows = [];

    /// <summary>
    /// Null only until Build runs in the constructor; this holds for the other view properties
    /// below as well.
    /// </summary>
    public Image Card { get; private set; } = null!;

    public SoundButton ButtonClose { get; private set; } = null!;

    public Image ImageLevel { get; private set; } = null!;

    public Text TextLevel { get; private set; } = null!;

    /// <summary>The title of the player's level.</summary>
    public Text TextAchive { get; private set; } = null!;

    public Text TextNickname { get; private set; } = null!;

    public Text TextUserID { get; private set; } = null!;

    public Text TextVersion { get; private set; } = null!;

    public ScrollView ScrollList { get; private set; } = null!;

    public SoundButton ButtonGoogle { get; private set; } = null!;

    public SoundButton ButtonFacebook { get; private set; } = null!;

    public SoundButton ButtonGameCenter { get; private set; } = null!;

    public SoundButton ButtonLogout { get; private set; } = null!;

    public ControlToggle ToggleGradeLine { get; private set; } = null!;

    public ControlToggle TogglePauseViaEscape { get; private set; } = null!;

    public ControlToggle ToggleEdgeSpace { get; private set; } = null!;

    public ControlToggle ToggleVibration { get; private set; } = null!;

    public ControlToggle ToggleSimpleEffect { get; private set; } = null!;

    public ControlToggle ToggleHyperEffect { get; private set; } = null!;

    public ControlToggle ToggleComplimentText { get; private set; } = null!;

    public ControlToggle ToggleBgm { get; private set; } = null!;

    public ControlToggle ToggleTestMode { get; private set; } = null!;

    public ControlToggle ToggleTestServer { get; private set; } = null!;

    public SoundButton ButtonSync { get; private set; } = null!;

    public SoundButton ButtonDropSpeed { get; private set; } = null!;

    public SoundButton ButtonLanguage { get; private set; } = null!;

    public SoundButton ButtonCoupon { get; private set; } = null!;

    public SoundButton ButtonDevelopers { get; private set; } = null!;

    public SoundButton ButtonForum { get; private set; } = null!;

    public SoundButton ButtonUserCenter { get; private set; } = null!;

    public SoundButton ButtonPolicy { get; private set; } = null!;

    public SoundButton ButtonHelp { get; private set; } = null!;

    private Text textTitle = null!;
    /// <summary>
    /// Each heading with its text key. Build sets no wording on them; ApplyTexts looks the keys up
    /// in the current language.
    /// </summary>
    private readonly List<(Text Text, string Key)> headings = [];

    /// <summary>
    /// Creates the whole view tree, mostly without wording, which ApplyTexts fills in. The order of
    /// the Section and Row calls is the order on screen, because Relayout walks the rows as they
    /// were added.
    /// </summary>
    private void Build()
    {
        Card = Panel(this, "Card", ShellTheme.CARD);
        Card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        textTitle = Label(Card, "TextTitle", 34, ShellTheme.TEXT).Top(0, 24, 400, 50);
        ButtonClose = PillButton(Card, "ButtonClose", ShellTheme.BAR_LINE, 26).Top(270, 20, 100, 56);
        // A fixed sign, not a translated word, so ApplyTexts leaves it alone.
        LabelOf(ButtonClose).Value = "X";

        ImageLevel = Panel(Card, "ImageLevel", Global.COLOR_EASY).Top(-220, 100, 150, 52);
        ImageLevel.RaycastTarget = false;
        TextLevel = Label(ImageLevel, "TextLevel", 26, ShellTheme.BACKGROUND);
        TextLevel.Stretch();
        TextAchive = Label(Card, "TextAchive", 26, Global.COLOR_EASY, TextAnchor.MiddleLeft).Top(90, 100, 420, 52);
        TextNickname = Label(Card, "TextNickname", 32, ShellTheme.TEXT, TextAnchor.MiddleLeft).Top(0, 160, 620, 44);
        TextUserID = Label(Card, "TextUserID", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleLeft).Top(0, 204, 620, 32);

        ScrollList = Card.Add(new ScrollView("ScrollList"));
        // Stretched over the card, then shrunk by 270 and moved down by 115: with a card of 1180
        // the list is 910 high, starts 250 below the top edge and ends 20 above the bottom edge.
        ScrollList.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -(HEADER_HEIGHT - 20) / 2), new Vector2(0, -HEADER_HEIGHT - 20));
        var list = ScrollList.Content;

        Section(list, "HeadingAccount", "ui.popup.setting.section.account");
        // The 0 is a placeholder height for this and the following rows; Relayout overwrites it.
        ButtonGoogle = Row(ButtonRow(list, "ButtonGoogle", 0));
        ButtonFacebook = Row(ButtonRow(list, "ButtonFacebook", 0));
        ButtonGameCenter = Row(ButtonRow(list, "ButtonGameCenter", 0));
        ButtonLogout = Row(ButtonRow(list, "ButtonLogout", 0));

        Section(list, "HeadingPlay", "ui.popup.setting.section.play");
        ButtonSync = Row(ButtonRow(list, "ButtonSync", 0));
        ButtonDropSpeed = Row(ButtonRow(list, "ButtonDropSpeed", 0));
        ToggleGradeLine = Row(ToggleRow(list, "ToggleGradeLine", 0));
        TogglePauseViaEscape = Row(ToggleRow(list, "TogglePauseViaEscape", 0));
        ToggleEdgeSpace = Row(ToggleRow(list, "ToggleEdgeSpace", 0));
        ToggleVibration = Row(ToggleRow(list, "ToggleVibration", 0));
        ToggleSimpleEffect = Row(ToggleRow(list, "ToggleSimpleEffect", 0));
        ToggleHyperEffect = Row(ToggleRow(list, "ToggleHyperEffect", 0));
        ToggleComplimentText = Row(ToggleRow(list, "ToggleComplimentText", 0));
        ToggleBgm = Row(ToggleRow(list, "ToggleBgm", 0));
        ToggleTestMode = Row(ToggleRow(list, "ToggleTestMode", 0));
        ToggleTestServer = Row(ToggleRow(list, "ToggleTestServer", 0));

        Section(list, "HeadingGeneral", "ui.popup.setting.section.general");
        ButtonLanguage = Row(ButtonRow(list, "ButtonLanguage", 0));
        ButtonCoupon = Row(ButtonRow(list, "ButtonCoupon", 0));
        ButtonHelp = Row(ButtonRow(list, "ButtonHelp", 0));
        ButtonForum = Row(ButtonRow(list, "ButtonForum", 0));
        ButtonUserCenter = Row(ButtonRow(list, "ButtonUserCenter", 0));
        ButtonPolicy = Row(ButtonRow(list, "ButtonPolicy", 0));
        ButtonDevelopers = Row(ButtonRow(list, "ButtonDevelopers", 0));
        // The version line goes through Row too, so that it moves up with the rest when rows above
        // it are hidden.
        TextVersion = Row(Label(list, "TextVersion", 22, ShellTheme.TEXT_DIM).Top(0, 0, ROW_WIDTH, 50));
    }

    /// <summary>
    /// Adds a heading to both lists: to the headings for its wording and to the rows for its place.
    /// </summary>
    private void Section(View list, string name, string key)
    {
        var heading = Heading(list, name, 0);
        headings.Add((heading, key));
        rows.Add(heading);
    }

    /// <summary>
    /// Registers a view for stacking and hands it back unchanged, so that Build can assign it in
    /// one expression.
    /// </summary>
    private T Row<T>(T view) where T : View
    {
        // A switch sits inside a row image, and that image is what has to be moved and what
        // ShowRow hides; a button is its own row.
        rows.Add(view is ControlToggle ? view.Parent! : view);
        return view;
    }

    /// <summary>Stacks the shown rows from the top of the list and sizes the list to them.</summary>
    private void Relayout()
    {
        // Distance from the top of the list down to the next row. With all account rows shown, the
        // heading lands at 10, the buttons at 66, 150, 234 and 318, and the next heading at 402.
        var y = 10f;
        foreach (var row in rows)
        {
            if (!row.ActiveSelf)
            {
                continue;
            }
            // Canvas y grows upwards, so a distance down from the top is negative.
            row.AnchoredPosition = new Vector2(0, -y);
            // Headings and the version line are the Text rows and take 56; buttons and switch rows
            // take the full row height, which includes the gap of 8 below them.
            y += row is Text ? 56 : ROW_HEIGHT;
        }
        // Sets the scrollable height, with 20 spare at the end. With every row shown, 4 texts and
        // 23 rows bring y to 2166 and the height to 2186; hidden rows shorten it.
        ScrollList.Content.SizeDelta = new Vector2(0, y + 20);
    }
}
