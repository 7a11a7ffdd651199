using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;

namespace Tunova.UI;

/// <summary>
/// The look the common dialogs share: a rounded dark card in the middle with a title, wrapped content and a row of
/// buttons at the bottom; the card grows with its content.
/// </summary>
public abstract class PopupDialog : Popup
{
    /// <summary>Width at which the content text is laid out.</summary>
    public const float CONTENT_WIDTH = 600;

    /// <summary>Height of the card around its content: title above, buttons below.</summary>
    public const float CHROME_HEIGHT = 340;

    private const float CARD_WIDTH = 640;
    private const float TITLE_TOP = 40;
    private const float CONTENT_TOP = 120;
    private const float BUTTON_HEIGHT = 96;
    private const float BUTTON_BOTTOM = 40;

    protected PopupDialog(string name)
        : base(name)
    {
        Card = Add(new Image("Card") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.CARD });
        Card.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CHROME_HEIGHT + 120));
        TextTitle = Card.Add(new Text("Title") { FontSize = 34, MinFontSize = ShellTheme.Shrunk(34), Color = ShellTheme.TEXT, Alignment = TextAnchor.UpperCenter, Wrap = false, RaycastTarget = false });
        TextTitle.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -TITLE_TOP), new Vector2(-40, 50));
        TextContent = Card.Add(new Text("Content") { FontSize = 28, Color = ShellTheme.TEXT, Alignment = TextAnchor.UpperCenter, RaycastTarget = false });
        TextContent.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -CONTENT_TOP), new Vector2(CONTENT_WIDTH, 120));
    }

    /// <summary>Whether the card's height follows its content (on by default).</summary>
    public bool AutoResize { get; set; } = true;

    public Image Card { get; }

    public Text TextTitle { get; }

    public Text TextContent { get; }

    /// <summary>Fits the card to the content: its preferred height at <see cref="CONTENT_WIDTH"/> plus <see cref="CHROME_HEIGHT"/>.</summary>
    protected void Resize()
    {
        if (!AutoResize)
        {
            return;
        }
        var height = TextContent.PreferredHeight;
        TextContent.SizeDelta = new Vector2(CONTENT_WIDTH, height);
        Card.SizeDelta = new Vector2(CARD_WIDTH, height + CHROME_HEIGHT);
    }

    /// <summary>A text field on the card, <paramref name="top"/> units below its top edge, in the dialogs' look.</summary>
    protected TextInput AddInput(string name, float top, int placeholderSize)
    {
        var input = Card.Add(new TextInput(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BAR, CaretColor = ShellTheme.ACCENT })
            .Top(0, top, 560, 90);
        input.TextView.FontSize = 34;
        input.TextView.Color = ShellTheme.TEXT;
        input.Placeholder.FontSize = placeholderSize;
        return input;
    }

    /// <summary>A dialog button in the bottom row: <paramref name="column"/> of <paramref name="columns"/> equal places.</summary>
    protected SoundButton AddButton(string name, int column, int columns, Color color)
    {
        var button = Card.Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = color });
        const float margin = 40;
        const float gap = 20;
        var width = (CARD_WIDTH - 2 * margin - gap * (columns - 1)) / columns;
        var x = margin + column * (width + gap) + width / 2 - CARD_WIDTH / 2;
        button.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, BUTTON_BOTTOM), new Vector2(width, BUTTON_HEIGHT));
        var label = button.Add(new Text("Text") { FontSize = 30, MinFontSize = ShellTheme.Shrunk(30), Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        label.Stretch();
        return button;
    }
}
