using Tunova.Engine;
using Tunova.UI;

namespace Tunova.Tests.Shell;

public sealed class DialogTests
{
    private readonly GameServices services = new GameServices().Use();

    private const string ALERT = "PopupManager/alert";
    private const string YESNO = "PopupManager/yesno";

    [Theory]
    [InlineData("click")]
    [InlineData("back")]
    public void AnAlertRunsItsResponseWhetherClosedByOkOrByTheBackKey(string how)
    {
        var shell = new ShellHarness();
        var answers = new List<string>();
        var alert = SceneManager.ShowAlert("Saved.", () => answers.Add("closed"))!;
        shell.Step();

        if (how == "click")
        {
            shell.Host.Click($"{ALERT}/Card/ButtonOK");
        }
        else
        {
            shell.PressBack();
        }
        shell.Step();

        Assert.Equal(["closed"], answers);
        Assert.True(alert.IsDestroyed);
        Assert.Equal(0, PopupManager.Count());
    }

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

        Assert.Equal(expected, string.Concat(answers));
        Assert.True(question.IsDestroyed);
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
        var first = (PopupYesNo)popups.GetChild(2);
        var second = (PopupYesNo)popups.GetChild(3);
        Assert.Equal(("Confirm", "Quit?"), (first.TextTitle.Value, first.TextContent.Value));
        Assert.Equal(("Title", "Leave?"), (second.TextTitle.Value, second.TextContent.Value));
        Assert.Equal("OK", ((Engine.Views.Text)second.ButtonYes.Find("Text")!).Value);
        Assert.Equal("No", ((Engine.Views.Text)second.ButtonNo.Find("Text")!).Value);
    }

    [Fact]
    public void InvertedColoursMakeTheNoButtonTheProminentOne()
    {
        _ = new ShellHarness();

        var plain = SceneManager.ShowYesno("Buy?", null)!;
        var inverted = SceneManager.ShowYesno("", "Not enough Vyn.", null, invert: true)!;

        Assert.Equal(ShellTheme.BUTTON_PRIMARY, plain.ButtonYes.Color);
        Assert.Equal(Color.FromHex(0xA0A0A0), inverted.ButtonYes.Color);
        Assert.Equal(Color.FromHex(0x8200DC), inverted.ButtonNo.Color);
    }

    [FontFact]
    public void TheCardGrowsWithItsContent()
    {
        var shell = new ShellHarness();
        var alert = SceneManager.ShowAlert("One line.", null)!;
        var longAlert = SceneManager.ShowAlert(string.Join(' ', Enumerable.Repeat("A long message that wraps.", 12)), null)!;
        shell.Step();

        Assert.Equal(alert.TextContent.PreferredHeight + PopupDialog.CHROME_HEIGHT, alert.Card.SizeDelta.Y, 3);
        Assert.Equal(PopupDialog.CONTENT_WIDTH, longAlert.TextContent.Rect.Width, 3);
        Assert.True(longAlert.TextContent.PreferredHeight > 3 * alert.TextContent.PreferredHeight);
        Assert.Equal(longAlert.TextContent.PreferredHeight + PopupDialog.CHROME_HEIGHT, longAlert.Card.SizeDelta.Y, 3);
    }
}
