/*
 * Tests the alert and yes/no dialogs opened through the static SceneManager. Each test builds a
 * shell harness first, shows a dialog, usually steps a frame, and then sends a click, the back key
 * or Enter through the host. Another step follows before the answers and the dialog's destruction
 * are checked. Other tests read texts, colours and sizes straight from the dialog views.
 */
using Tunova.Engine;
using Tunova.Engine.Input;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.Tests.Shell;

public sealed class DialogTests
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// These are view paths below the popup manager; the tests append the card and its child, as in
    /// "PopupManager/alert/Card/ButtonOK".
    /// </summary>
    private const string ALERT = "PopupManager/alert";
    private const string YESNO = "PopupManager/yesno";

    /// <summary>
    /// All three ways of closing must give the same result, since an alert has only one response.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("back")]
    [InlineData("enter")]
    public void AnAlertRunsItsResponseWhetherClosedByOkTheBackKeyOrEnter(string how)
    {
        var shell = new ShellHarness();
        var answers = new List<string>();
        var alert = SceneManager.ShowAlert("Saved.", () => answers.Add("closed"))!;
        shell.Step();

        switch (how)
        {
            case "click":
                shell.Host.Click($"{ALERT}/Card/ButtonOK");
                break;
            case "enter":
                shell.Host.Press(Key.Enter);
                break;
            default:
                shell.PressBack();
                break;
        }
        shell.Step();

        // The list must hold exactly one entry, so a response that ran twice would fail as well.
        Assert.Equal(["closed"], answers);
        Assert.True(alert.IsDestroyed);
        Assert.Equal(0, PopupManager.Count());
    }

    /// <summary>
    /// A null button stands for the back key, which must close the dialog without calling the
    /// response, hence the empty expected text.
    /// </summary>
    [Theory]
    [InlineData("ButtonYes", "yes")]
    [InlineData("ButtonNo", "no")]
    [InlineData(null, "")]
    public void AYesNoAnswersWithItsButtonsAndTheBackKeyClosesWithoutAnswer(string? button, string expected)
    {
        var shell = new ShellHarness();
        var answers = new List<string>();
        var question = SceneManager.ShowYesno("Quit?", isYes => answers.Add(isYes ? "yes" : "no"))!;
        shell.Step();

        if (button != null)
        {
            shell.Host.Click($"{YESNO}/Card/{button}");
        }
        else
        {
            shell.PressBack();
        }
        shell.Step();

        // Joining the answers also exposes repeats: a double call would read "yesyes".
        Assert.Equal(expected, string.Concat(answers));
        Assert.True(question.IsDestroyed);
    }

    /// <summary>
    /// Enter follows the prominent button and not a fixed one, so inverting the dialog turns its
    /// answer from yes to no.
    /// </summary>
    [Theory]
    [InlineData(false, "yes")]
    [InlineData(true, "no")]
    public void EnterAnswersAYesNoWithItsProminentButton(bool invert, string expected)
    {
        var shell = new ShellHarness();
        var answers = new List<string>();
        var question = SceneManager.ShowYesno("Quit?", isYes => answers.Add(isYes ? "yes" : "no"), invert)!;
        shell.Step();

        shell.Host.Press(Key.Enter);
        shell.Step();

        Assert.Equal(expected, string.Concat(answers));
        Assert.True(question.IsDestroyed);
    }

    [Fact]
    public void EnterInATextFieldSubmitsTheFieldAndLeavesTheDialogOpen()
    {
        var shell = new ShellHarness();
        var alert = SceneManager.ShowAlert("Name?", null)!;
        var field = alert.Card.Add(new TextInput("Field"));
        shell.Step();
        // The field needs the focus before typing, because the test depends on the first Enter
        // reaching the field and not the dialog.
        field.Focus();
        var submitted = "";
        field.Submitted += value => submitted = value;

        shell.Host.Type("abc");
        shell.Host.Press(Key.Enter);
        shell.Step();

        Assert.Equal("abc", submitted);
        Assert.False(alert.IsClosed);
        // The same key pressed again now closes the alert, so the field took only the first Enter.
        shell.Host.Press(Key.Enter);
        shell.Step();
        Assert.True(alert.IsDestroyed);
    }

    [Fact]
    public void TheDialogsShowTheirTextsWithTheBuiltInDefaults()
    {
        var shell = new ShellHarness();

        SceneManager.ShowAlert("Saved.", null);
        SceneManager.ShowYesno("Quit?", null);
        SceneManager.ShowYesno("Title", "Leave?", null);

        var popups = shell.App.PopupManager;
        Assert.Equal("Notice", shell.Host.TextOf($"{ALERT}/Card/Title"));
        Assert.Equal("Saved.", shell.Host.TextOf($"{ALERT}/Card/Content"));
        Assert.Equal("OK", shell.Host.TextOf($"{ALERT}/Card/ButtonOK/Text"));
        // Yes/no dialogs are picked by child index, which depends on the order they were shown in;
        // another dialog shown before them would shift both numbers.
        var first = (PopupYesNo)popups.GetChild(2);
        var second = (PopupYesNo)popups.GetChild(3);
        Assert.Equal(("Confirm", "Quit?"), (first.TextTitle.Value, first.TextContent.Value));
        Assert.Equal(("Title", "Leave?"), (second.TextTitle.Value, second.TextContent.Value));
        // Without texts of its own, the yes button reads "OK" and not "Yes".
        Assert.Equal("OK", ((Engine.Views.Text)second.ButtonYes.Find("Text")!).Value);
        Assert.Equal("No", ((Engine.Views.Text)second.ButtonNo.Find("Text")!).Value);
    }

    [Fact]
    public void InvertedColoursMakeTheNoButtonTheProminentOne()
    {
        // The harness is built only for its effect on the static SceneManager, so the instance is
        // not kept.
        _ = new ShellHarness();

        var plain = SceneManager.ShowYesno("Buy?", null)!;
        var inverted = SceneManager.ShowYesno("", "Not enough Vyn.", null, invert: true)!;

        Assert.Equal(ShellTheme.BUTTON_PRIMARY, plain.ButtonYes.Color);
        // Inverting does more than swap attention: yes turns grey and no takes the strong colour.
        // Both values are written out, so a change of these colours has to be made here too.
        Assert.Equal(Color.FromHex(0xA0A0A0), inverted.ButtonYes.Color);
        Assert.Equal(Color.FromHex(0x8200DC), inverted.ButtonNo.Color);
    }

    [FontFact]
    public void TheCardGrowsWithItsContent()
    {
        var shell = new ShellHarness();
        var alert = SceneManager.ShowAlert("One line.", null)!;
        // Twelve sentences of 26 characters, about 320 with the spaces, are far too long for one
        // line.
        var longAlert = SceneManager.ShowAlert(string.Join(' ', Enumerable.Repeat("A long message that wraps.", 12)), null)!;
        shell.Step();

        // The card's height is the text's preferred height plus a fixed share for everything else;
        // the comparison allows for rounding at three decimals.
        Assert.Equal(alert.TextContent.PreferredHeight + PopupDialog.CHROME_HEIGHT, alert.Card.SizeDelta.Y, 3);
        // The width stays fixed, so a longer message can only make the card taller.
        Assert.Equal(PopupDialog.CONTENT_WIDTH, longAlert.TextContent.Rect.Width, 3);
        Assert.True(longAlert.TextContent.PreferredHeight > 3 * alert.TextContent.PreferredHeight);
        Assert.Equal(longAlert.TextContent.PreferredHeight + PopupDialog.CHROME_HEIGHT, longAlert.Card.SizeDelta.Y, 3);
    }
}
