using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// The look the settings screens share: a scrolling list of rows, each a label on the left and a switch, a status
/// text or an arrow on the right, laid out from the top of the list in canvas units.
/// </summary>
public static class SettingsViews
{
    public const float ROW_HEIGHT = 84;
    public const float ROW_WIDTH = 620;

    private static readonly Lazy<Sprite> switchOn = new(() => SpriteFactory.RoundedRect(88, 48, 24, ShellTheme.ACCENT));
    private static readonly Lazy<Sprite> switchOff = new(() => SpriteFactory.RoundedRect(88, 48, 24, ShellTheme.BAR_LINE, outline: 3, outlineColor: ShellTheme.TEXT_DIM));

    public static Sprite SwitchOn => switchOn.Value;

    public static Sprite SwitchOff => switchOff.Value;

    /// <summary>A section heading at <paramref name="y"/>.</summary>
    public static Text Heading(View parent, string name, float y) =>
        Label(parent, name, 24, ShellTheme.ACCENT, TextAnchor.MiddleLeft).Top(0, y, ROW_WIDTH, 44);

    /// <summary>A row that is one button: its label "Text" on the left and a value text "Value" on the right.</summary>
    public static SoundButton ButtonRow(View parent, string name, float y)
    {
        var row = parent.Add(new SoundButton(name) { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.BAR }).Top(0, y, ROW_WIDTH, ROW_HEIGHT - 8);
        Label(row, "Text", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        var value = Label(row, "Value", 24, ShellTheme.TEXT_DIM, TextAnchor.MiddleRight);
        value.Wrap = true;
        value.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48, 0));
        return row;
    }

    /// <summary>A row with a label "Text" and an on/off switch with a knob, named <paramref name="name"/> on the right.</summary>
    public static ControlToggle ToggleRow(View parent, string name, float y)
    {
        var row = parent.Add(new Image(name + "Row") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.BAR, RaycastTarget = false }).Top(0, y, ROW_WIDTH, ROW_HEIGHT - 8);
        // The label stops short of the switch, so that a wording starting from the right does not run under it.
        Label(row, "Text", 28, ShellTheme.TEXT, TextAnchor.MiddleLeft).Place(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-160, 0));
        var toggle = row.Add(new ControlSwitch(name) { ToggleOn = SwitchOn, ToggleOff = SwitchOff, Sprite = SwitchOff });
        toggle.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(88, 48));
        return toggle;
    }

    /// <summary>The label of a row.</summary>
    public static Text RowLabel(View row) => (Text)(row is ControlToggle ? row.Parent! : row).Find("Text")!;

    /// <summary>The value text of a button row.</summary>
    public static Text RowValue(View row) => (Text)row.Find("Value")!;

    /// <summary>Shows or hides a row (for a switch, the row around it).</summary>
    public static void ShowRow(View row, bool shown) => (row is ControlToggle ? row.Parent! : row).SetActive(shown);
}
