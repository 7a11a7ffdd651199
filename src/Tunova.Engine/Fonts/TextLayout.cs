using System.Text;

namespace Tunova.Engine.Fonts;

/// <summary>One placed glyph: the character it shows, its pen position on its line (canvas units) and its colour.</summary>
public readonly record struct LaidGlyph(int CharIndex, FontFace Face, int Glyph, float X, float Advance, int Line, Color? Color, bool IsSpace);

/// <summary>One line of laid-out text: its width and the characters it covers (a breaking space is not counted).</summary>
public readonly record struct LaidLine(int FirstGlyph, int GlyphCount, int StartChar, int EndChar, float Width);

/// <summary>
/// Text broken into lines with every glyph placed, measured in canvas units without any GPU. Lines break at
/// newlines and, when a width is given, at spaces or between CJK characters; a word longer than the width breaks
/// between characters. Letter spacing moves each glyph after the first of its line further along; it never widens a
/// line past its last glyph.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> glyphs = [];
    private readonly List<LaidLine> lines = [];

    private TextLayout(Font font, float size, float lineSpacing)
    {
        Font = font;
        Size = size;
        LineHeight = font.LineHeightFor(size) * lineSpacing;
        Ascent = font.AscentFor(size);
    }

    public Font Font { get; }
    public float Size { get; }
    public float LineHeight { get; }
    public float Ascent { get; }
    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;
    public IReadOnlyList<LaidLine> Lines => lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height => lines.Count * LineHeight;

    /// <summary>
    /// Lays out <paramref name="text"/>; <paramref name="wrapWidth"/> null means no wrapping. <paramref name="letterSpacing"/>
    /// is the extra space after every character, in canvas units (negative draws letters closer).
    /// </summary>
    public static TextLayout Build(Font font, float size, string text, Color?[]? colors = null, float? wrapWidth = null, float lineSpacing = 1f,
        float letterSpacing = 0f)
    {
        var layout = new TextLayout(font, size, lineSpacing);
        layout.Run(text, colors, wrapWidth, letterSpacing);
        if (BidiReordering.HasRightToLeft(text))
        {
            layout.ReorderLines(text);
        }
        return layout;
    }

    /// <summary>The x position of the caret before character <paramref name="charIndex"/> on its line, and the line.</summary>
    public (float X, int Line) CaretPosition(int charIndex)
    {
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (charIndex > line.EndChar && l < lines.Count - 1)
            {
                continue;
            }
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                if (glyphs[g].CharIndex >= charIndex)
                {
                    return (glyphs[g].X, l);
                }
            }
            // After the last character; trailing spaces count here although they do not widen the line.
            if (line.GlyphCount == 0)
            {
                return (0, l);
            }
            var last = glyphs[line.FirstGlyph + line.GlyphCount - 1];
            return (last.X + last.Advance, l);
        }
        return (0, 0);
    }

    /// <summary>The character index whose caret position is nearest to <paramref name="x"/> on line <paramref name="line"/>.</summary>
    public int CharIndexAt(float x, int line = 0)
    {
        if (lines.Count == 0)
        {
            return 0;
        }
        var l = lines[Math.Clamp(line, 0, lines.Count - 1)];
        for (var g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
        {
            var glyph = glyphs[g];
            if (x < glyph.X + glyph.Advance / 2)
            {
                return glyph.CharIndex;
            }
        }
        return l.EndChar;
    }

    private void Run(string text, Color?[]? colors, float? wrapWidth, float letterSpacing)
    {
        var lineStartGlyph = 0;
        var lineStartChar = 0;
        var pen = 0f;
        var breakGlyph = -1; // first glyph after the last break opportunity on this line
        var breakChar = -1;
        var previousGlyph = 0;
        FontFace? previousFace = null;
        var shaped = ArabicShaping.NeedsShaping(text) ? ArabicShaping.Shape(text) : null;
        var index = 0;
        while (index <= text.Length)
        {
            if (index == text.Length)
            {
                EndLine(lineStartGlyph, lineStartChar, text.Length);
                break;
            }
            var rune = Rune.GetRuneAt(text, index);
            var length = rune.Utf16SequenceLength;
            if (rune.Value == '\n')
            {
                EndLine(lineStartGlyph, lineStartChar, index);
                index += length;
                lineStartGlyph = glyphs.Count;
                lineStartChar = index;
                pen = 0;
                breakGlyph = -1;
                previousFace = null;
                continue;
            }
            var drawn = shaped != null && shaped[index] != text[index] ? shaped[index] : rune.Value;
            if (drawn == ArabicShaping.ABSORBED)
            {
                // The ligature before it draws this alef; it keeps a glyph of no width so characters and glyphs stay paired.
                var (spaceFace, space) = Font.Resolve(' ');
                glyphs.Add(new LaidGlyph(index, spaceFace, space, pen, 0, lines.Count, null, false));
                index += length;
                continue;
            }
            var (face, glyph) = Font.Resolve(drawn);
            if (glyph == 0 && drawn != rune.Value)
            {
                // A font without the joined form still shows the letter.
                (face, glyph) = Font.Resolve(rune.Value);
            }
            var scale = face.ScaleFor(Size);
            if (previousFace == face && previousGlyph != 0)
            {
                pen += face.Kerning(previousGlyph, glyph) * scale;
            }
            var advance = face.Advance(glyph) * scale;
            var isSpace = Rune.IsWhiteSpace(rune);
            if (wrapWidth is { } width && !isSpace && pen + advance > width && glyphs.Count > lineStartGlyph)
            {
                var cut = breakGlyph > lineStartGlyph ? breakGlyph : glyphs.Count;
                var cutChar = breakGlyph > lineStartGlyph ? breakChar : index;
                // The spaces at the cut stay on the ending line but do not count towards its width.
                EndLine(lineStartGlyph, lineStartChar, cutChar, cut);
                var shift = cut < glyphs.Count ? glyphs[cut].X : pen;
                for (var g = cut; g < glyphs.Count; g++)
                {
                    glyphs[g] = glyphs[g] with { X = glyphs[g].X - shift, Line = lines.Count };
                }
                pen -= shift;
                lineStartGlyph = cut;
                lineStartChar = cutChar;
                breakGlyph = -1;
            }
            if (IsBreakableBefore(rune) && glyphs.Count > lineStartGlyph)
            {
                breakGlyph = glyphs.Count;
                breakChar = index;
            }
            glyphs.Add(new LaidGlyph(index, face, glyph, pen, advance, lines.Count, colors != null && index < colors.Length ? colors[index] : null, isSpace));
            pen += advance + letterSpacing;
            if (isSpace)
            {
                breakGlyph = glyphs.Count;
                breakChar = index + length;
            }
            previousFace = face;
            previousGlyph = glyph;
            index += length;
        }
    }

    // Each line's glyphs move to the places they are read in; the list keeps their logical order.
    private void ReorderLines(string text)
    {
        var rightToLeft = BidiReordering.IsRightToLeft(text);
        foreach (var line in lines)
        {
            var count = line.GlyphCount;
            // Trailing spaces stay after the line's end, where they do not count towards its width.
            while (count > 0 && glyphs[line.FirstGlyph + count - 1].IsSpace)
            {
                count--;
            }
            if (count < 2)
            {
                continue;
            }
            var characters = new char[count];
            var slots = new float[count];
            for (var i = 0; i < count; i++)
            {
                var glyph = glyphs[line.FirstGlyph + i];
                characters[i] = text[glyph.CharIndex];
                slots[i] = (i + 1 < count ? glyphs[line.FirstGlyph + i + 1].X : glyph.X + glyph.Advance) - glyph.X;
            }
            var levels = BidiReordering.Levels(characters, rightToLeft);
            var x = 0f;
            foreach (var i in BidiReordering.VisualOrder(levels))
            {
                var g = line.FirstGlyph + i;
                var placed = glyphs[g] with { X = x };
                if (levels[i] % 2 == 1 && BidiReordering.Mirrored(characters[i]) is var mirrored && mirrored != characters[i])
                {
                    var (face, glyph) = Font.Resolve(mirrored);
                    placed = placed with { Face = face, Glyph = glyph };
                }
                glyphs[g] = placed;
                x += slots[i];
            }
        }
    }

    private void EndLine(int firstGlyph, int startChar, int endChar, int endGlyph = -1)
    {
        if (endGlyph < 0)
        {
            endGlyph = glyphs.Count;
        }
        var width = 0f;
        for (var g = endGlyph - 1; g >= firstGlyph; g--)
        {
            // Trailing spaces do not widen a line.
            if (glyphs[g].IsSpace)
            {
                continue;
            }
            width = glyphs[g].X + glyphs[g].Advance;
            break;
        }
        lines.Add(new LaidLine(firstGlyph, endGlyph - firstGlyph, startChar, endChar, width));
        Width = Math.Max(Width, width);
    }

    // CJK ideographs and kana may start a new line without a space before them; Korean breaks at spaces.
    private static bool IsBreakableBefore(Rune rune) =>
        rune.Value is >= 0x3040 and <= 0x30FF or >= 0x3400 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF;
}
