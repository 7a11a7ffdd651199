/*
 * Shows one message and gives the button, Escape and Enter the same ending: Answer runs the
 * callback from Setup, then closes.
 */
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>"popup/alert": a message with an OK button. OK and the back key both run the response, then close.</summary>
public sealed class PopupAlert : PopupDialog
{
    public const string PATH = "popup/alert";

    private PopupAlertArgs? args;

    public PopupAlert()
        : base("alert")
    {
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Answer;
    }

    public Button ButtonOK { get; }

    public void Setup(PopupAlertArgs args)
    {
        this.args = args;
        TextTitle.Value = args.Title;
        TextContent.Value = args.Text;
        ((Text)ButtonOK.Find("Text")!).Value = SceneManager.L["word.ok"];
        // Comes after TextContent is set, because the card takes its height from that text.
        Resize();
    }

    public override void OnEscape() => Answer();

    public override void OnEnter() => Answer();

    private void Answer()
    {
        // A second press after closing must not run the callback again.
        if (IsClosed)
        {
            return;
        }
        args?.Closed?.Invoke();
        Close();
    }
}
