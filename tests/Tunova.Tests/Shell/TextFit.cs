using Tunova.Engine.Views;

namespace Tunova.Tests.Shell;

/// <summary>
/// Finds the texts of a view tree that do not fit the box they are drawn in: a line wider than the box, or (for a
/// wrapping text) lines taller than it. Only texts a player can see count; a text field's own text scrolls, so it is left out.
/// </summary>
internal static class TextFit
{
    // Half a unit of slack: layouts are measured in float canvas units.
    private const float SLACK = 0.5f;

    /// <summary>One line per text that overflows: its path, its text and how much room it needs against what it has.</summary>
    public static List<string> Overflows(View root)
    {
        var faults = new List<string>();
        Walk(root, faults);
        return faults;
    }

    private static void Walk(View view, List<string> faults)
    {
        if (!view.ActiveSelf || view is TextInput)
        {
            return;
        }
        if (view is Text text && text.PlainText.Trim().Length > 0 && text.Color.A > 0 && text.GetLayout() is { } layout)
        {
            var box = text.Rect;
            if (layout.Width > box.Width + SLACK)
            {
                faults.Add($"{text.Path} \"{text.PlainText}\": {layout.Width:0} wide in {box.Width:0}");
            }
            else if (text.Wrap && layout.Height > box.Height + SLACK && layout.Lines.Count > 1)
            {
                faults.Add($"{text.Path} \"{text.PlainText}\": {layout.Lines.Count} lines, {layout.Height:0} high in {box.Height:0}");
            }
        }
        foreach (var child in view.Children)
        {
            Walk(child, faults);
        }
    }
}
