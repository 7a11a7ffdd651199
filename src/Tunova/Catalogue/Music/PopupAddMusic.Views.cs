/*
 * Builds the views of the add-music popup and the rows of its file list. Build makes one card with
 * two groups laid over the same area: GroupPick, with the file list, path input and add button,
 * and GroupProgress, with the state text and bar. It leaves the first visible and the second
 * hidden, so a change of state means switching both. AddRow needs the list that Build creates. No
 * click is wired here.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

public sealed partial class PopupAddMusic
{
    /// <summary>Height of one row of the file list.</summary>
    public const float ROW_HEIGHT = 72;

    /// <summary>
    /// Width the labels and input are laid out for; the card itself stretches with the popup.
    /// </summary>
    private const float WIDTH = 640;

    // The row's width less its margins and the size column.
    private const float NAME_WIDTH = 460;

    /// <summary>
    /// These view properties are null until Build has run, although their types do not say so.
    /// </summary>
    public Text TextTitle { get; private set; } = null!;
    public View GroupPick { get; private set; } = null!;
    public Text TextFolder { get; private set; } = null!;
    public ScrollView FileList { get; private set; } = null!;
    public Text TextNoFiles { get; private set; } = null!;
    public TextInput InputPath { get; private set; } = null!;
    public Text TextWarning { get; private set; } = null!;
    public SoundButton ButtonAdd { get; private set; } = null!;
    public View GroupProgress { get; private set; } = null!;
    public Text TextFile { get; private set; } = null!;
    public Text TextState { get; private set; } = null!;
    public Image ImageBar { get; private set; } = null!;
    public Text TextHint { get; private set; } = null!;
    public SoundButton ButtonBack { get; private set; } = null!;
    public SoundButton ButtonClose { get; private set; } = null!;

    private void Build()
    {
        var card = Panel(this, "Card", ShellTheme.CARD);
        // Anchored to all four edges, so the negative size is an inset: 20 units at the left and
        // right, 100 at the top and bottom.
        card.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -200));
        TextTitle = Label(card, "TextTitle", 34, ShellTheme.TEXT).Top(0, 24, WIDTH, 48);

        GroupPick = card.Add(new View("GroupPick"));
        GroupPick.Stretch();
        TextFolder = Label(GroupPick, "TextFolder", 22, ShellTheme.TEXT_DIM).Top(0, 80, WIDTH - 20, 34);
        FileList = GroupPick.Add(new ScrollView("FileList"));
        FileList.Stretch();
        // The lower edge at 330 clears the foot, which reaches from 120 to 320; the upper inset of
        // 124 clears the folder line, which ends at 114.
        FileList.OffsetMin = new Vector2(20, 330);
        FileList.OffsetMax = new Vector2(-20, -124);
        // The content hangs from the top at full width with zero height. AddRow does not enlarge
        // it, so the height has to be set by the code that fills the list.
        FileList.Content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        TextNoFiles = Label(GroupPick, "TextNoFiles", 26, ShellTheme.TEXT_DIM).Top(0, 200, WIDTH - 40, 200);
        TextNoFiles.Wrap = true;
        TextNoFiles.SetActive(false);
        var foot = GroupPick.Add(new View("Foot"));
        // Starts at 120 to stay above the buttons, whose tops are at 30 + 76 = 106.
        foot.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(WIDTH, 200));
        InputPath = foot.Add(new TextInput("InputPath") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BAR, CaretColor = ShellTheme.ACCENT })
            .Top(0, 0, WIDTH - 40, 80);
        InputPath.TextView.FontSize = 24;
        InputPath.TextView.Color = ShellTheme.TEXT;
        InputPath.Placeholder.FontSize = 24;
        TextWarning = Label(foot, "TextWarning", 22, Color.FromHex(0xFF665C)).Top(0, 90, WIDTH - 40, 90);
        TextWarning.Wrap = true;

        GroupProgress = card.Add(new View("GroupProgress"));
        GroupProgress.Stretch();
        TextFile = Label(GroupProgress, "TextFile", 26, ShellTheme.TEXT_DIM).Top(0, 200, WIDTH - 40, 40);
        TextState = Label(GroupProgress, "TextState", 30, ShellTheme.TEXT).Top(0, 280, WIDTH - 40, 120);
        TextState.Wrap = true;
        var track = GroupProgress.Add(new Image("Bar") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = CatalogueLook.TRACK, RaycastTarget = false })
            .Top(0, 420, WIDTH - 80, 24);
        // Stretched over the whole track; progress shows through FillAmount, from 0 for empty, and
        // not through the width.
        ImageBar = track.Add(new Image("ImageBar") { Type = ImageType.Filled, FillAmount = 0, Color = ShellTheme.ACCENT, RaycastTarget = false });
        ImageBar.Stretch();
        TextHint = Label(GroupProgress, "TextHint", 22, ShellTheme.TEXT_DIM).Top(0, 480, WIDTH - 60, 100);
        TextHint.Wrap = true;
        GroupProgress.SetActive(false);

        // Belongs to the card and not to a group, so it stays visible in both states, while
        // ButtonAdd and ButtonBack come and go with their groups.
        ButtonClose = PillButton(card, "ButtonClose", ShellTheme.BUTTON_SECONDARY);
        ButtonClose.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 30), new Vector2(200, 76));
        ButtonAdd = PillButton(GroupPick, "ButtonAdd", ShellTheme.BUTTON_PRIMARY);
        ButtonAdd.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(260, 76));
        ButtonBack = PillButton(GroupProgress, "ButtonBack", ShellTheme.BUTTON_PRIMARY);
        ButtonBack.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(300, 76));
        // Hidden on its own, so showing GroupProgress does not bring it up; it has to be switched
        // on separately.
        ButtonBack.SetActive(false);
    }

    /// <summary>One row of the file list: the path below the music folder, its size on the right.</summary>
    private SoundButton AddRow(MusicFile file, int index)
    {
        // Even rows get a plate and odd ones are clear, which stripes the list.
        var row = FileList.Content.Add(new SoundButton("File" + index) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = index % 2 == 0 ? ShellTheme.BAR : Color.Clear });
        // Positions run downward from the top, so index 2 lies at -144. The row is 66 high in a
        // step of 72, leaving a gap of 6.
        row.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -index * ROW_HEIGHT), new Vector2(0, ROW_HEIGHT - 6));
        var name = Label(row, "TextName", 24, ShellTheme.TEXT, TextAnchor.MiddleLeft);
        name.Stretch();
        name.OffsetMin = new Vector2(20, 0);
        name.OffsetMax = new Vector2(-150, 0);
        // The text is fitted to NAME_WIDTH and not to the label's stretched width, so a change to
        // the margins here calls for a new NAME_WIDTH as well.
        TrackText.FitTitle(name, file.Name, NAME_WIDTH);
        var size = Label(row, "TextSize", 22, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight);
        size.Stretch();
        size.OffsetMax = new Vector2(-20, 0);
        size.Value = MusicFiles.SizeText(file.Size);
        // Handed back so that the caller can attach the click.
        return row;
    }
}
