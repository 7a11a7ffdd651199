using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.Tests.Shell;

/// <summary>
/// Finds the texts of a view tree that do not fit where they are drawn: a line wider than the text's box, lines taller
/// than a wrapping text's box, or letters drawn under a button the text does not belong to. Only texts a player can
/// see count; a text field's own text scrolls, so it is left out.
/// </summary>
internal static class TextFit
{
    // Half a unit of slack: layouts are measured in float canvas units.
    private const float SLACK = 0.5f;

    // Letters may graze a button's rounded corner by this much before they count as under it.
    private const float GRAZE = 2;

    /// <summary>One line per text that does not fit: its path, its text and what it runs into.</summary>
    public static List<string> Overflows(View root)
    {
        var texts = new List<Text>();
        var buttons = new List<Button>();
        Collect(root, texts, buttons);
        var faults = new List<string>();
        foreach (var text in texts)
        {
            var layout = text.GetLayout()!;
            var box = text.Rect;
            if (layout.Width > box.Width + SLACK)
            {
                faults.Add($"{text.Path} \"{text.PlainText}\": {layout.Width:0} wide in {box.Width:0}");
            }
            else if (text.Wrap && layout.Height > box.Height + SLACK && layout.Lines.Count > 1)
            {
                faults.Add($"{text.Path} \"{text.PlainText}\": {layout.Lines.Count} lines, {layout.Height:0} high in {box.Height:0}");
            }
            else if (Shown(text, Drawn(text)) is { } drawn
                && buttons.FirstOrDefault(button => Layer(button) == Layer(text) && !IsWithin(text, button) && Shown(button, button.CanvasRect) is { } face && Overlap(drawn, face)) is { } under)
            {
                faults.Add($"{text.Path} \"{text.PlainText}\": drawn under {under.Path}");
            }
        }
        return faults;
    }

    private static void Collect(View view, List<Text> texts, List<Button> buttons)
    {
        if (!view.ActiveSelf || view is TextInput || view.CanvasGroup is { Alpha: <= 0 })
        {
            return;
        }
        if (view is Text text && text.PlainText.Trim().Length > 0 && text.Color.A > 0 && text.GetLayout() != null)
        {
            texts.Add(text);
        }
        if (view is Button button && button.Color.A > 0)
        {
            buttons.Add(button);
        }
        foreach (var child in view.Children)
        {
            Collect(child, texts, buttons);
        }
    }

    // The screen or popup a view is drawn with: views of different ones lie above each other by design.
    private static View Layer(View view)
    {
        var v = view;
        while (v.Parent != null && v is not Popup && v is not Scenes.Scene)
        {
            v = v.Parent;
        }
        return v;
    }

    // The part of a canvas box its clipping parents (a scroll view's viewport) let show; null when none does.
    private static Rect? Shown(View view, Rect box)
    {
        for (var v = view.Parent; v != null; v = v.Parent)
        {
            if (v.ClipsChildren)
            {
                var clip = v.CanvasRect;
                var min = Vector2.Max(box.Min, clip.Min);
                var max = Vector2.Min(box.Max, clip.Max);
                if (max.X <= min.X || max.Y <= min.Y)
                {
                    return null;
                }
                box = Rect.FromMinMax(min, max);
            }
        }
        return box;
    }

    private static bool IsWithin(View view, View ancestor)
    {
        for (var v = view; v != null; v = v.Parent)
        {
            if (v == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    // The canvas box the text's letters cover: its lines as they are placed in its rectangle.
    private static Rect Drawn(Text text)
    {
        var layout = text.GetLayout()!;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var x = text.LineOrigin(layout, l).X;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + layout.Lines[l].Width);
        }
        var top = text.LineOrigin(layout, 0).Y + layout.Ascent;
        var m = text.LocalToCanvas;
        var a = Vector2.Transform(new Vector2(left, top - layout.Height), m);
        var b = Vector2.Transform(new Vector2(right, top), m);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > GRAZE && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > GRAZE;
}
