using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>
/// "popup/yesno": a question with yes and no buttons, each answering and closing. The back key closes without an
/// answer. Inverted colours make the no button the prominent one.
/// </summary>
public sealed class PopupYesNo : PopupDialog
{
    public const string PATH = "popup/yesno";

    /// <summary>The yes button's colour when inverted.</summary>
    public static readonly Color INVERT_YES_COLOR = Color.FromHex(0xA0A0A0);

    /// <summary>The no button's colour when inverted.</summary>
    public static readonly Color INVERT_NO_COLOR = Color.FromHex(0x8200DC);

    private PopupYesNoArgs? args;
    private bool inverted;

    public PopupYesNo()
        : base("yesno")
    {
        ButtonNo = AddButton("ButtonNo", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonYes = AddButton("ButtonYes", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonYes.Clicked += () => Answer(true);
        ButtonNo.Clicked += () => Answer(false);
    }

    public Button ButtonYes { get; }

    public Button ButtonNo { get; }

    public void Setup(PopupYesNoArgs args, bool invert)
    {
        this.args = args;
        TextTitle.Value = args.TextTitle;
        TextContent.Value = args.TextContent;
        ((Text)ButtonYes.Find("Text")!).Value = args.TextYes;
        ((Text)ButtonNo.Find("Text")!).Value = args.TextNo;
        inverted = invert;
        if (invert)
        {
            ButtonYes.Color = INVERT_YES_COLOR;
            ButtonNo.Color = INVERT_NO_COLOR;
        }
        Resize();
    }

    public override void OnEscape() => Close();

    /// <summary>Enter answers with the prominent button: yes, or no when the colours are inverted.</summary>
    public override void OnEnter() => Answer(!inverted);

    private void Answer(bool isYes)
    {
        if (IsClosed)
        {
            return;
        }
        args?.Closed?.Invoke(isYes);
        Close();
    }
}
