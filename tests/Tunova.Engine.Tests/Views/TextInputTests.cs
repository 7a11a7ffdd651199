/*
 * Types, pastes and selects in a TextInput through a headless host, then checks its value, caret,
 * selection and focus. The constructor clicks the field, so each test starts with keys already
 * going to it. Submitted values are collected in a list, so a test sees both what was sent and how
 * often.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class TextInputTests
{
    private readonly HeadlessHost host = new(font: TestFonts.Font);
    private readonly TextInput input;
    private readonly List<string> submitted = [];

    public TextInputTests()
    {
        input = host.Root.Add(new TextInput("name") { SizeDelta = new Vector2(500, 80) });
        input.Submitted += submitted.Add;
        host.Click("name");
    }

    [Fact]
    public void TypingEditsAtTheCaretAndEnterSubmits()
    {
        // The text goes "helo", then "hello" with the l put in before the o; End and Backspace
        // leave "hell", and the last typing completes it.
        host.Type("helo");
        host.Press(Key.Left);
        host.Type("l");
        host.Press(Key.End);
        host.Press(Key.Backspace);
        host.Type("o 안녕");
        host.Press(Key.Enter);

        Assert.Equal("hello 안녕", host.TextOf("name"));
        Assert.Equal(["hello 안녕"], submitted);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void PasteReplacesTheSelectionOnOneLine()
    {
        host.Type("old");
        // The line break must arrive as a space, because the field holds one line: "new name" is 8
        // characters, which puts the caret at 8.
        host.Backend.Clipboard.SetText("new\nname");

        host.Press(Key.A, Key.LeftControl);
        host.Press(Key.V, Key.LeftControl);

        Assert.Equal("new name", input.Value);
        Assert.Equal(8, input.CaretPosition);
    }

    [Fact]
    public void ShiftSelectsCopyAndCharacterLimit()
    {
        input.CharacterLimit = 5;
        host.Type("abcdefg");
        // The limit cuts the typing to "abcde" with the caret at 5. Two steps left with Shift
        // select from index 3 over 2 characters, "de".
        host.Press(Key.Left, Key.LeftShift);
        host.Press(Key.Left, Key.LeftShift);
        host.Press(Key.C, Key.LeftControl);

        Assert.Equal("abcde", input.Value);
        Assert.Equal("de", host.Backend.Clipboard.GetText());
        Assert.Equal((3, 2), input.Selection);
    }

    [Fact]
    public void KeysDoNothingWithoutFocusAndThePlaceholderShowsWhileEmpty()
    {
        Assert.True(host.IsVisible("name/Placeholder"));
        // A click away from the field takes its focus, so the typing that follows has nowhere to
        // go.
        host.Click(new Vector2(10, 10));
        host.Type("ignored");

        Assert.False(input.IsFocused);
        Assert.Equal("", input.Value);
    }

    [FontFact]
    public void ALongValueSlidesSoTheCaretStaysInTheField()
    {
        host.Type("a nickname far longer than the field is wide, typed in one go");
        host.Step();

        var layout = input.TextView.GetLayout()!;
        // The caret's offset within the line is added to the line's origin and carried into canvas
        // space, where it can be compared with the field's rectangle.
        var caret = Vector2.Transform(input.TextView.LineOrigin(layout, 0) + new Vector2(layout.CaretPosition(input.CaretPosition).X, 0), input.TextView.LocalToCanvas);
        var field = input.CanvasRect;
        Assert.InRange(caret.X, field.X, field.XMax);

        host.Press(Key.Home);
        host.Step();
        Assert.Equal(0f, input.TextView.AnchoredPosition.X);
    }
}
