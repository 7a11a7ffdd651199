using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Views;

/// <summary>
/// A label: one font, size and colour, aligned in its rectangle, optionally wrapped, with &lt;color&gt; markup.
/// Lines are laid out lazily and cached until the text, a setting or the rectangle's width changes; a move (a scroll)
/// keeps them, since lines are placed in the rectangle only when drawn.
/// </summary>
public class Text(string name = "") : Graphic(name)
{
    private string value = "";
    private Font? font;
    private float fontSize = 28;
    private bool wrap = true;
    private bool richText = true;
    private float lineSpacing = 1f;
    private float letterSpacing;
    private float minFontSize;
    private TextLayout? layout;
    private float layoutWidth = float.NaN;
    private float layoutHeight = float.NaN;
    private Font? layoutFont;

    /// <summary>The shown text, markup included.</summary>
    public string Value { get => value; set => Change(ref this.value, value ?? ""); }

    /// <summary>The font; null uses the canvas's default font.</summary>
    public Font? Font { get => font; set => Change(ref font, value); }

    /// <summary>Em height in canvas units.</summary>
    public float FontSize { get => fontSize; set => Change(ref fontSize, value); }

    /// <summary>Where the lines sit in the rectangle; in a right-to-left interface, left means the start, so it sits right.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// The smallest em height the text may shrink to so that it fits its rectangle (its width, or for a wrapping text
    /// its height); 0, the default, always sets it at <see cref="FontSize"/>. A wording longer in one language than in
    /// another then still fits the box it was drawn for.
    /// </summary>
    public float MinFontSize { get => minFontSize; set => Change(ref minFontSize, value); }

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get => wrap; set => Change(ref wrap, value); }

    /// <summary>Whether &lt;color&gt; markup is read (otherwise shown as typed).</summary>
    public bool RichText { get => richText; set => Change(ref richText, value); }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set => Change(ref lineSpacing, value); }

    /// <summary>Extra space after every letter, in canvas units; 0 sets the letters as the font does.</summary>
    public float LetterSpacing { get => letterSpacing; set => Change(ref letterSpacing, value); }

    /// <summary>Colour of an outline drawn around the glyphs, or null for none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>How far the outline reaches, in canvas units.</summary>
    public Vector2 OutlineDistance { get; set; } = new(1.5f, 1.5f);

    /// <summary>The text without markup.</summary>
    public string PlainText => richText ? Engine.Fonts.RichText.Parse(value).Plain : value;

    /// <summary>Width of the longest line when nothing wraps, in canvas units.</summary>
    public float PreferredWidth => ResolvedFont is { } f ? Build(f, fontSize, null).Width : 0;

    /// <summary>Height of all lines at the current width (wrapped if <see cref="Wrap"/>), in canvas units.</summary>
    public float PreferredHeight => GetLayout()?.Height ?? 0;

    /// <summary>The font used: this text's own or the canvas's default.</summary>
    public Font? ResolvedFont => font ?? Root?.Loop.DefaultFont;

    /// <summary>The current lines, or null without a font.</summary>
    public TextLayout? GetLayout()
    {
        var f = ResolvedFont;
        if (f == null)
        {
            return null;
        }
        var rect = Rect;
        var fits = minFontSize > 0 && minFontSize < fontSize && rect.Width > 0;
        var width = wrap || fits ? rect.Width : float.PositiveInfinity;
        var height = fits ? rect.Height : float.NaN;
        if (layout == null || layoutWidth != width || layoutFont != f || (fits && layoutHeight != height))
        {
            layout = Build(f, fontSize, wrap ? width : null);
            // One size smaller at a time: a label shrinks only as far as its box needs.
            for (var size = fontSize - 1; fits && !Fits(layout, rect) && size >= minFontSize - 0.5f; size--)
            {
                layout = Build(f, MathF.Max(size, minFontSize), wrap ? width : null);
            }
            layoutWidth = width;
            layoutHeight = height;
            layoutFont = f;
        }
        return layout;
    }

    private bool Fits(TextLayout lines, Rect rect) => wrap ? lines.Lines.Count <= 1 || lines.Height <= rect.Height + 0.5f : lines.Width <= rect.Width + 0.5f;

    /// <summary>Where the block's first baseline starts, in the view's own space, for a layout of this text.</summary>
    public Vector2 LineOrigin(TextLayout lines, int line)
    {
        var r = Rect;
        var column = (int)Alignment % 3;
        // In a right-to-left interface a text starts at the right: left and right alignment trade places.
        if (Root?.RightToLeft == true)
        {
            column = 2 - column;
        }
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2 + lines.Height / 2,
            _ => r.Y + lines.Height,
        };
        var width = line < lines.Lines.Count ? lines.Lines[line].Width : 0;
        var x = column switch
        {
            0 => r.X,
            1 => r.X + (r.Width - width) / 2,
            _ => r.XMax - width,
        };
        return new Vector2(x, top - lines.Ascent - line * lines.LineHeight);
    }

    protected internal override void Populate(DrawList list, in DrawContext context)
    {
        var lines = GetLayout();
        var alpha = Color.A * context.Alpha;
        if (lines == null || alpha <= 0)
        {
            return;
        }
        if (OutlineColor is { } outline)
        {
            // Four offset copies under the text, as an outline effect draws them.
            var d = OutlineDistance;
            Span<Vector2> offsets = [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
            foreach (var offset in offsets)
            {
                AddGlyphs(list, lines, context.PixelsPerUnit, context.Alpha, offset, outline);
            }
        }
        AddGlyphs(list, lines, context.PixelsPerUnit, context.Alpha, Vector2.Zero, null);
    }

    /// <summary>Adds the glyph quads of a layout placed as this text places its own lines, shifted by <paramref name="offset"/>, in <paramref name="colorOverride"/> if given.</summary>
    private void AddGlyphs(DrawList list, TextLayout lines, float pixelsPerUnit, float alpha, Vector2 offset, Color? colorOverride)
    {
        var ppu = MathF.Max(pixelsPerUnit, 0.01f);
        var pixelSize = Math.Max(1, (int)MathF.Round(lines.Size * ppu));
        var m = LocalToCanvas;
        var snap = m.M12 == 0 && m.M21 == 0;
        for (var l = 0; l < lines.Lines.Count; l++)
        {
            var line = lines.Lines[l];
            var origin = LineOrigin(lines, l) + offset;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = lines.Glyphs[g];
                var atlas = lines.Font.Atlas.Get(glyph.Face, glyph.Glyph, pixelSize);
                if (atlas.Page is not { } page)
                {
                    continue;
                }
                var localMin = origin + new Vector2(glyph.X + atlas.OffsetX / ppu, -(atlas.OffsetY + atlas.Height) / ppu);
                var localMax = localMin + new Vector2(atlas.Width, atlas.Height) / ppu;
                Vector2 a, b, c, d;
                if (snap)
                {
                    // Glyph bitmaps land on whole window pixels so they stay sharp.
                    var pen = Vector2.Transform(origin + new Vector2(glyph.X, 0), m);
                    pen = new Vector2(MathF.Round(pen.X * ppu), MathF.Round(pen.Y * ppu)) / ppu;
                    var scale = new Vector2(m.M11, m.M22);
                    a = pen + (localMin - origin - new Vector2(glyph.X, 0)) * scale;
                    c = a + (localMax - localMin) * scale;
                    b = new Vector2(c.X, a.Y);
                    d = new Vector2(a.X, c.Y);
                }
                else
                {
                    a = Vector2.Transform(localMin, m);
                    b = Vector2.Transform(new Vector2(localMax.X, localMin.Y), m);
                    c = Vector2.Transform(localMax, m);
                    d = Vector2.Transform(new Vector2(localMin.X, localMax.Y), m);
                }
                var color = colorOverride ?? glyph.Color ?? Color;
                color = color.WithAlpha(color.A * alpha);
                var u0 = atlas.X / (float)page.Width;
                var u1 = (atlas.X + atlas.Width) / (float)page.Width;
                var v0 = atlas.Y / (float)page.Height;
                var v1 = (atlas.Y + atlas.Height) / (float)page.Height;
                list.AddQuad(page, Material,
                    new DrawVertex(a, new Vector2(u0, v1), color),
                    new DrawVertex(b, new Vector2(u1, v1), color),
                    new DrawVertex(c, new Vector2(u1, v0), color),
                    new DrawVertex(d, new Vector2(u0, v0), color));
            }
        }
    }

    private TextLayout Build(Font f, float size, float? width)
    {
        if (richText)
        {
            var (plain, colors) = Engine.Fonts.RichText.Parse(value);
            return TextLayout.Build(f, size, plain, colors, width, lineSpacing, letterSpacing);
        }
        return TextLayout.Build(f, size, value, null, width, lineSpacing, letterSpacing);
    }

    private void Change<T>(ref T field, T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(field, newValue))
        {
            return;
        }
        field = newValue;
        layout = null;
    }
}
