namespace Tunova.Engine.Fonts;

/// <summary>
/// A font as texts use it: a primary face and fallback faces (a CJK face, say) tried in order for code points the
/// primary lacks, with one glyph atlas for all of them. A code point none of them has draws as the
/// <see cref="FallbackFace"/>'s mark. Line metrics come from the primary face.
/// </summary>
public sealed class Font
{
    private readonly FontFace[] faces;
    private readonly Dictionary<int, (FontFace Face, int Glyph)> resolved = [];

    public Font(IReadOnlyList<FontFace> faces, GlyphAtlas? atlas = null)
    {
        if (faces.Count == 0)
        {
            throw new ArgumentException("a font needs at least one face", nameof(faces));
        }
        this.faces = [.. faces];
        Atlas = atlas ?? new GlyphAtlas();
    }

    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>
    /// The same faces over the same font bytes with caches and an atlas of their own: a font for another frame loop,
    /// which may run on another thread (a font, like the rest of a frame loop, is frame-thread only).
    /// </summary>
    public Font Copy() => new([.. faces.Select(face => face is TrueTypeFace trueType ? trueType.Share() : face)]);

    public GlyphAtlas Atlas { get; }

    public FontFace Primary => faces[0];

    /// <summary>
    /// The face and glyph that draw a code point: the first face that has it, else the fallback mark (or, for a joiner
    /// or variation selector, the fallback's glyph of no width). Never glyph 0: a font's own missing glyph is an empty
    /// box that reads as a fault.
    /// </summary>
    public (FontFace Face, int Glyph) Resolve(int codepoint)
    {
        if (resolved.TryGetValue(codepoint, out var found))
        {
            return found;
        }
        found = (FallbackFace.Instance, FallbackFace.Instance.GlyphIndex(codepoint));
        if (!FallbackFace.IsInvisible(codepoint))
        {
            foreach (var face in faces)
            {
                var glyph = face.GlyphIndex(codepoint);
                if (glyph != 0)
                {
                    found = (face, glyph);
                    break;
                }
            }
        }
        resolved[codepoint] = found;
        return found;
    }

    /// <summary>Distance from the top of a line to its baseline, in canvas units.</summary>
    public float AscentFor(float size) => Primary.Ascent * Primary.ScaleFor(size);

    /// <summary>Height of one line (ascent, descent and gap) in canvas units.</summary>
    public float LineHeightFor(float size) => (Primary.Ascent - Primary.Descent + Primary.LineGap) * Primary.ScaleFor(size);

    /// <summary>The platform's fonts (or the configured one), with an atlas of the configured page size and padding.</summary>
    public static Font LoadFor(EngineConfig config) =>
        Load(FontLocator.Locate(config.FontPath), new GlyphAtlas(config.GlyphAtlasPageSize, config.GlyphPadding));

    /// <summary>
    /// Loads the faces named by <see cref="FontLocator"/>. When none is usable it says so in the log and falls back
    /// to the built-in block letters, so that texts stay readable.
    /// </summary>
    public static Font Load(IReadOnlyList<FontSource> sources, GlyphAtlas? atlas = null)
    {
        var faces = new List<FontFace>();
        foreach (var source in sources)
        {
            try
            {
                faces.Add(TrueTypeFace.FromFile(source.Path, source.Index));
                Log.Info("font: using \"{Path}\" face {Index}", source.Path, source.Index);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning("font: cannot use \"{Path}\" face {Index}: {Error}", source.Path, source.Index, e.Message);
            }
        }
        if (faces.Count == 0)
        {
            Log.Error("font: no usable font was found; texts use the built-in block letters (Latin only). Install a font (for example fonts-dejavu-core and fonts-noto-cjk) or set the font path.");
            faces.Add(new BuiltinFace());
        }
        return new Font(faces, atlas);
    }
}
