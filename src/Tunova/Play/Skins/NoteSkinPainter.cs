/*
 * Turns a SkinStyle into a finished NoteSkin by drawing its sprites in memory on SkinCanvas
 * surfaces. Paint creates a painter for one call, and Build runs the sprite methods one after
 * another, each drawing on its own canvas, mostly branching on the style's Look, and handing back
 * a sprite. The effect sheets go through Sheet, which calls a drawing callback once per frame and
 * pastes the result into a grid. The pencil helpers draw from one shared random generator, so for
 * the Sketch look the order and number of drawing calls decide how later strokes wobble.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// Paints every sprite of a <see cref="NoteSkin"/> from a <see cref="SkinStyle"/>. Deterministic: the sketch jitter
/// comes from a generator seeded by the skin's id, so a skin looks the same on every run.
/// </summary>
internal sealed class NoteSkinPainter
{
    /// <summary>Pixels of one effect frame; sheets are <see cref="NoteSkin.VFX_COLUMNS"/> × <see cref="NoteSkin.VFX_ROWS"/> of them.</summary>
    public const int VFX_FRAME = 64;

    // The highway's line formula counts 100 sprite pixels per unit, so the line is its texture's height tall.
    private const float GRADELINE_PIXELS_PER_UNIT = 100f;

    /// <summary>
    /// 4 × 4 = 16 frames, numbered 0 to 15 in Sheet.
    /// </summary>
    private const int FRAME_COUNT = NoteSkin.VFX_COLUMNS * NoteSkin.VFX_ROWS;

    private readonly SkinStyle style;
    /// <summary>
    /// Advanced only by SketchRing and Jitter. Adding, removing or reordering a pencil stroke
    /// therefore changes the wobble of the strokes drawn after it, while the other looks leave it
    /// untouched.
    /// </summary>
    private readonly Random random;

    private NoteSkinPainter(SkinStyle style)
    {
        this.style = style;
        random = new Random(StableSeed(style.Id));
    }

    private bool Sketchy => style.Look == SkinLook.Sketch;

    /// <summary>Builds the whole skin: every texture is painted here, once.</summary>
    public static NoteSkin Paint(SkinStyle style) => new NoteSkinPainter(style).Build();

    /// <summary>
    /// Object initialisers run in the order written, so for the Sketch look moving a line that
    /// paints a sprite gives the sprites after it different jitter. The accents are indexed 0 to 2,
    /// so the style must supply at least three; for the grade lines, lanes and effects they stand
    /// for Easy, Norm and Hard.
    /// </summary>
    private NoteSkin Build()
    {
        var accents = style.Accents;
        return new NoteSkin
        {
            Id = style.Id,
            UseBackground = true,
            SpriteBackground = Background(),
            BackgroundColor = Color.White,
            BackgroundType = Sketchy ? ImageType.Tiled : ImageType.Simple,
            StatusColor = style.StatusColor,
            SpritePauseButton = PauseButton(),
            UseBackBackground = style.Look is SkinLook.Neon or SkinLook.Sketch,
            SpriteBackBackground = BackBackground(),
            UseLife = true,
            SpriteLifeBack = LifeBar(back: true),
            SpriteLifeFore = LifeBar(back: false),
            SpriteLifeOver = style.Look == SkinLook.Soft ? LifeGloss() : null,
            SpriteLifeHandle = LifeHandle(),
            UseGrade = true,
            SpriteComboNumbers = DigitStrip(),
            SpriteGradePerfect = Word("PERFECT", accents[1]),
            SpriteGradeGreat = Word("GREAT", accents[0]),
            SpriteGradeGood = Word("GOOD", style.Ink),
            SpriteGradeBad = Word("BAD", style.MissNote),
            SpriteGradeMiss = Word("MISS", accents[2]),
            GradeScale = style.GradeScale,
            UseSuperplay = true,
            SpriteSuperplay = Badge("SUPER PLAY", accents[1]),
            SpriteFullcombo = Badge("FULL COMBO", accents[0]),
            SpriteShortHead = NoteHead(style.ShortNote, "short_head"),
            SpriteLongHead = NoteHead(style.LongNote, "long_head"),
            SpriteLongTale = NoteTail(style.LongNote, "long_tale"),
            SpritePressHead = NoteHead(style.PressNote, "press_head"),
            SpritePressTale = NoteTail(style.PressNote, "press_tale"),
            SpriteMissHead = NoteHead(style.MissNote, "miss_head"),
            SpriteMissTale = NoteTail(style.MissNote, "miss_tale"),
            SpriteGradeLineEasy = GradeLine(accents[0]),
            SpriteGradeLineNorm = GradeLine(accents[1]),
            SpriteGradeLineHard = GradeLine(accents[2]),
            GradeLineUnderBeatColor = style.UnderBeatColor,
            BeatColor = style.BeatColor,
            UseLane = true,
            SpriteLaneEasy = Lane(accents[0]),
            SpriteLaneNorm = Lane(accents[1]),
            SpriteLaneHard = Lane(accents[2]),
            SpriteLaneFxEasy = LaneFx(accents[0]),
            SpriteLaneFxNorm = LaneFx(accents[1]),
            SpriteLaneFxHard = LaneFx(accents[2]),
            UseLaneSplit = true,
            LaneSplitColor = style.LaneSplitColor,
            SpriteLaneHighlight = LaneFx(Color.White),
            UseVfxHit = true,
            SpriteVfxHitEasy = HitSheet(accents[0], large: false),
            SpriteVfxHitNorm = HitSheet(accents[1], large: false),
            SpriteVfxHitHard = HitSheet(accents[2], large: false),
            SpriteVfxHitLong = HitSheet(style.LongNote, large: true),
            SpriteVfxPressLong = PressSheet(style.PressNote),
            UseVfxKill = true,
            SpriteVfxKillEasy = KillSheet(accents[0]),
            SpriteVfxKillNorm = KillSheet(accents[1]),
            SpriteVfxKillHard = KillSheet(accents[2]),
            SpriteVfxKillLong = KillSheet(style.LongNote),
            VfxBlendAdd = style.VfxBlendAdd,
            VfxRotateRand = style.VfxRotateRand,
        };
    }

    #region Background and status

    /// <summary>
    /// Sketch returns a small tile, which Build pairs with ImageType.Tiled; the other looks share
    /// one 90 × 160 gradient with their own decoration on top. The two choices must change
    /// together.
    /// </summary>
    private Sprite Background()
    {
        if (Sketchy)
        {
            // A tile of ruled paper with a faint grain.
            var tile = new SkinCanvas(128, 128);
            // Noise is halved, so the paper goes no further than midway from the top colour to the
            // bottom one.
            tile.Fill(p => Color.Lerp(style.BackgroundTop, style.BackgroundBottom, Noise(p) * 0.5f));
            for (var y = 16; y < 128; y += 32)
            {
                // The rules fall at y = 16, 48, 80 and 112. From 112 to the first rule of the next
                // tile (128 + 16) is again 32, so the spacing carries on across the seam.
                SketchLine(tile, new Vector2(0, y), new Vector2(128, y), 1.2f, new Color(0.35f, 0.5f, 0.75f, 0.25f));
            }
            return tile.ToSprite("background");
        }
        var canvas = new SkinCanvas(90, 160);
        canvas.Fill(p => Color.Lerp(style.BackgroundTop, style.BackgroundBottom, p.Y / 160f));
        if (style.Look == SkinLook.Neon)
        {
            // A perspective grid glowing at the horizon.
            for (var i = -6; i <= 6; i++)
            {
                // Thirteen rays fan out from 3 pixels apart at y = 96 to 22 apart at the bottom.
                // The outermost end at x = -87 and 177, well outside the canvas, which gives the
                // sense of depth.
                canvas.Line(new Vector2(45 + i * 3, 96), new Vector2(45 + i * 22, 160), 0.8f, style.Accents[2].WithAlpha(0.35f), additive: true);
            }
            // The distance from y = 90 grows by 1.45 each step, giving lines near 100, 104.5, 111,
            // 120.5, 134.2 and 154.1. The start must stay below the horizon at 90 (a larger y),
            // since at 90 itself the step is zero and the loop would not end.
            for (var y = 100f; y < 160; y += (y - 90) * 0.45f)
            {
                canvas.Line(new Vector2(0, y), new Vector2(90, y), 0.8f, style.Accents[2].WithAlpha(0.3f), additive: true);
            }
        }
        else if (style.Look == SkinLook.Soft)
        {
            canvas.Glow(new Vector2(45, 40), 70, style.Accents[1].WithAlpha(0.18f), 1.5f);
        }
        return canvas.ToSprite("background");
    }

    private Sprite BackBackground()
    {
        var canvas = new SkinCanvas(64, 128);
        // Sketch gets grey grain with an alpha between 0.05 and 0.11; the other looks fade from
        // 0.22 at the top to nothing at the bottom.
        canvas.Fill(p => Sketchy
            ? new Color(0.2f, 0.2f, 0.2f, 0.05f + 0.06f * Noise(p))
            : style.Accents[1].WithAlpha(0.22f * (1 - p.Y / 128f)));
        return canvas.ToSprite("back_background");
    }

    private Sprite PauseButton()
    {
        var canvas = new SkinCanvas(64, 64);
        var c = new Vector2(32, 32);
        switch (style.Look)
        {
            case SkinLook.Sketch:
                SketchRing(canvas, c, 26, 2.2f, style.Ink);
                SketchLine(canvas, new Vector2(25, 20), new Vector2(25, 44), 4, style.Ink);
                SketchLine(canvas, new Vector2(39, 20), new Vector2(39, 44), 4, style.Ink);
                break;
            case SkinLook.Contrast:
                canvas.Ring(c, 26, 52, style.InkEdge);
                canvas.Ring(c, 27, 6, style.StatusColor);
                canvas.Line(new Vector2(25, 20), new Vector2(25, 44), 8, style.StatusColor);
                canvas.Line(new Vector2(39, 20), new Vector2(39, 44), 8, style.StatusColor);
                break;
            default:
                // This branch serves both Soft and Neon. The Neon glow comes first so that the
                // ring and bars are drawn over it.
                if (style.Look == SkinLook.Neon)
                {
                    canvas.Glow(c, 32, style.StatusColor.WithAlpha(0.5f), 3, additive: true);
                }
                canvas.Ring(c, 27, 3, style.StatusColor);
                canvas.Line(new Vector2(26, 22), new Vector2(26, 42), 6, style.StatusColor);
                canvas.Line(new Vector2(38, 22), new Vector2(38, 42), 6, style.StatusColor);
                break;
        }
        return canvas.ToSprite("pause");
    }

    /// <summary>
    /// Paints the empty gauge or its filling. Both share one size, corner radius and border, so
    /// that one lies exactly over the other; a change to any of these has to apply to both.
    /// </summary>
    private Sprite LifeBar(bool back)
    {
        const int w = 200, h = 24;
        var canvas = new SkinCanvas(w, h);
        var fill = back ? (Sketchy ? new Color(0, 0, 0, 0.08f) : new Color(0, 0, 0, 0.55f)) : style.Accents[0];
        var radius = style.Look == SkinLook.Contrast ? 3 : 11;
        if (Sketchy)
        {
            if (!back)
            {
                // Hatching goes down before the frame, so the frame's strokes cover the ragged
                // ends of the hatch lines.
                Hatch(canvas, 2, 2, w - 4, h - 4, style.Accents[0], 6);
            }
            SketchRect(canvas, 2, 2, w - 4, h - 4, 1.6f, back ? style.Ink : style.Accents[0]);
        }
        else
        {
            var outline = style.Look == SkinLook.Contrast ? 3 : back ? 1.5f : 0;
            var outlineColor = style.Look == SkinLook.Contrast ? (back ? Color.White : Color.Black) : style.Accents[1].WithAlpha(0.6f);
            // The filling is mixed 35% with white at t = 0 and is the plain accent at t = 1, while
            // the back stays flat. Outside Contrast the filling has an outline width of 0, so only
            // the back carries the tinted rim.
            canvas.RoundedRect(1, 1, w - 2, h - 2, radius, (_, t) => back ? fill : Color.Lerp(fill, Color.Lerp(fill, Color.White, 0.35f), 1 - t), outline, outlineColor);
        }
        // The border is two more than the corner radius. With the rectangle inset by 1, a Contrast
        // corner ends 4 pixels in and the border is 5; for the others it is 12 and 13, so the
        // curve stays inside the border.
        return canvas.ToSprite(back ? "life_back" : "life_fore", border: SpriteBorder.All(radius + 2));
    }

    /// <summary>
    /// Needs nothing from the style. Build asks for it only for Soft and leaves the field null for
    /// the other looks.
    /// </summary>
    private static Sprite LifeGloss()
    {
        var canvas = new SkinCanvas(200, 24);
        canvas.RoundedRect(3, 2, 194, 9, 5, (_, t) => new Color(1, 1, 1, 0.35f * (1 - t)));
        return canvas.ToSprite("life_over", border: SpriteBorder.All(8));
    }

    private Sprite LifeHandle()
    {
        var canvas = new SkinCanvas(32, 32);
        var c = new Vector2(16, 16);
        if (Sketchy)
        {
            SketchRing(canvas, c, 10, 2, style.Ink);
        }
        else
        {
            canvas.Glow(c, 16, style.Accents[0].WithAlpha(0.7f), 2);
            canvas.Ring(c, 6, 12, style.Look == SkinLook.Contrast ? Color.White : style.Ink);
        }
        return canvas.ToSprite("life_handle");
    }

    #endregion

    #region Lettering

    /// <summary>
    /// Each digit is centred in a cell of exactly a tenth of the strip, which is what a reader
    /// stepping by digit / 10 relies on. Digit 3 is centred at x = 48 × 3 + 24 = 168, inside the
    /// cell from 144 to 192.
    /// </summary>
    private Sprite DigitStrip()
    {
        const int cell = 48, h = 64;
        var canvas = new SkinCanvas(cell * 10, h);
        for (var d = 0; d < 10; d++)
        {
            Lettering(canvas, ((char)('0' + d)).ToString(), new Vector2(cell * d + cell / 2f, h / 2f), 44, style.Ink, style.InkEdge);
        }
        return canvas.ToSprite("combo_numbers");
    }

    private Sprite Word(string word, Color color)
    {
        var canvas = new SkinCanvas(360, 84);
        // Outside Contrast the word's own colour is also passed as the edge. Neon depends on this,
        // because Lettering draws its core in white and takes the hue from the edge alone.
        Lettering(canvas, word, new Vector2(180, 42), 46, color, style.Look == SkinLook.Contrast ? style.InkEdge : color);
        return canvas.ToSprite("grade_" + word.ToLowerInvariant());
    }

    private Sprite Badge(string words, Color color)
    {
        const int w = 420, h = 96;
        var canvas = new SkinCanvas(w, h);
        switch (style.Look)
        {
            case SkinLook.Sketch:
                SketchRect(canvas, 8, 10, w - 16, h - 20, 2.2f, color);
                break;
            case SkinLook.Contrast:
                canvas.RoundedRect(6, 8, w - 12, h - 16, 6, (_, _) => Color.Black, 5, color);
                break;
            default:
                canvas.RoundedRect(6, 8, w - 12, h - 16, 38, (_, t) => color.WithAlpha(0.35f + 0.25f * (1 - t)), 3, color);
                break;
        }
        // White text would be lost on the unfilled Sketch badge, so that look writes in the
        // style's ink instead. The space is dropped from the sprite name: "SUPER PLAY" gives
        // badge_superplay.
        Lettering(canvas, words, new Vector2(w / 2f, h / 2f), 40, style.Look == SkinLook.Sketch ? style.Ink : Color.White, color);
        return canvas.ToSprite("badge_" + words.Replace(" ", "").ToLowerInvariant());
    }

    // Text in the skin's manner: a glow, an outline or a double pencil stroke behind the ink.
    private void Lettering(SkinCanvas canvas, string text, Vector2 centre, float height, Color ink, Color edge)
    {
        // Stroke width follows the letter height, so text keeps its weight at any size: 46 pixels
        // gives about 6.
        var stroke = height * 0.13f;
        // Within a look, wider and fainter strokes are drawn first and the narrow core last, so
        // the core stays on top of its halo.
        foreach (var points in StrokeFont.Layout(text, centre, height))
        {
            switch (style.Look)
            {
                case SkinLook.Soft:
                    canvas.Polyline(points, stroke * 2.6f, edge.WithAlpha(0.35f));
                    canvas.Polyline(points, stroke, ink);
                    break;
                case SkinLook.Neon:
                    canvas.Polyline(points, stroke * 3.2f, edge.WithAlpha(0.25f), additive: true);
                    canvas.Polyline(points, stroke * 1.6f, edge.WithAlpha(0.6f), additive: true);
                    canvas.Polyline(points, stroke * 0.6f, Color.White, additive: true);
                    break;
                case SkinLook.Contrast:
                    canvas.Polyline(points, stroke * 2.4f, edge);
                    break;
                case SkinLook.Sketch:
                    // SketchPolyline already goes over its points twice, so the two calls leave
                    // four slightly different pencil strokes per line of a glyph.
                    SketchPolyline(canvas, points, stroke * 0.7f, ink);
                    SketchPolyline(canvas, points, stroke * 0.5f, ink.WithAlpha(0.7f));
                    break;
            }
        }
        if (style.Look == SkinLook.Contrast)
        {
            // The ink goes over every outline, so neighbouring glyphs never cover each other's fill.
            foreach (var points in StrokeFont.Layout(text, centre, height))
            {
                // Half the outline's width: at height 46 the ink is about 7.2 pixels over an
                // outline of 14.4, leaving some 3.6 pixels of edge on either side.
                canvas.Polyline(points, stroke * 1.2f, ink);
            }
        }
    }

    #endregion

    #region Notes, lanes, grade line

    private Sprite NoteHead(Color color, string name)
    {
        const int w = 160, h = 44;
        var canvas = new SkinCanvas(w, h);
        switch (style.Look)
        {
            case SkinLook.Soft:
                canvas.RoundedRect(4, 4, w - 8, h - 8, 14, (_, t) => Color.Lerp(Color.Lerp(color, Color.White, 0.45f), color, t), 1.5f, Color.White.WithAlpha(0.65f));
                canvas.Line(new Vector2(20, 11), new Vector2(w - 20, 11), 2.5f, Color.White.WithAlpha(0.55f));
                break;
            case SkinLook.Neon:
                // A wide, faint frame is laid down first and the crisp one drawn inside it, which
                // reads as a tube with a halo.
                canvas.RoundedRect(2, 2, w - 4, h - 4, 16, (_, _) => color.WithAlpha(0.18f), 7, color.WithAlpha(0.35f));
                canvas.RoundedRect(6, 6, w - 12, h - 12, 12, (_, _) => color.WithAlpha(0.25f), 3, color);
                canvas.Line(new Vector2(24, h / 2f), new Vector2(w - 24, h / 2f), 2, Color.White.WithAlpha(0.9f), additive: true);
                break;
            case SkinLook.Contrast:
                canvas.RoundedRect(2, 2, w - 4, h - 4, 4, (_, _) => color, 5, Color.Black);
                break;
            case SkinLook.Sketch:
                // The hatch is inset by 8 and the frame by 6, so the frame is drawn just outside
                // the hatch ends.
                Hatch(canvas, 8, 8, w - 16, h - 16, color, 7);
                SketchRect(canvas, 6, 6, w - 12, h - 12, 2.4f, color);
                break;
        }
        return canvas.ToSprite(name);
    }

    /// <summary>
    /// Soft, Neon and Contrast depend only on x, so stretching the tail lengthways does not alter
    /// them. The Sketch stripes do depend on y, but repeat every 8 pixels, so the 16 rows hold two
    /// whole periods and the top and bottom edges match up.
    /// </summary>
    private Sprite NoteTail(Color color, string name)
    {
        const int w = 64, h = 16;
        var canvas = new SkinCanvas(w, h);
        canvas.Fill(p =>
        {
            // Distance from the centre line, 0 in the middle and 1 at the sides. At p.X = 59 it is
            // 27 / 32 = 0.84, which is already solid rim for Neon (over 0.82) but not yet for
            // Contrast or Sketch.
            var x = MathF.Abs(p.X - w / 2f) / (w / 2f);
            return style.Look switch
            {
                SkinLook.Soft => color.WithAlpha(0.55f + 0.35f * (1 - x * x)),
                SkinLook.Neon => x > 0.82f ? color : color.WithAlpha(0.12f + 0.2f * (1 - x)),
                SkinLook.Contrast => x > 0.85f ? Color.Black : color,
                _ => x > 0.86f ? color : ((int)(p.X + p.Y) % 8 < 2 ? color.WithAlpha(0.6f) : Color.Clear),
            };
        });
        return canvas.ToSprite(name);
    }

    private Sprite Lane(Color accent)
    {
        var canvas = new SkinCanvas(32, 256);
        canvas.Fill(p =>
        {
            // 1 at the top and 0 at the bottom, so the lane is strongest at its lower end.
            // Contrast and Sketch vanish at the top, while Soft and Neon keep a fifth of LaneTint
            // there.
            var t = 1 - p.Y / 256f;
            return style.Look switch
            {
                SkinLook.Contrast => new Color(1, 1, 1, style.LaneTint * (1 - t)),
                SkinLook.Sketch => accent.WithAlpha(style.LaneTint * (1 - t) * (0.6f + 0.4f * Noise(p))),
                _ => Color.Lerp(accent, style.BackgroundTop, t).WithAlpha(style.LaneTint * (1 - t * 0.8f)),
            };
        });
        return canvas.ToSprite("lane");
    }

    private Sprite LaneFx(Color accent)
    {
        var canvas = new SkinCanvas(32, 256);
        canvas.Fill(p =>
        {
            var t = 1 - p.Y / 256f;
            var edge = MathF.Abs(p.X - 16) / 16f;
            // Soft, Neon and Sketch fall off with the square of the height and are brighter at the
            // sides. Halfway up, alpha is 0.07 in the middle and about 0.13 at the edge; at the
            // bottom it is 0.28 and 0.53. Contrast is a plain ramp from 0.3 to 0.
            var a = style.Look == SkinLook.Contrast ? 0.3f * (1 - t) : MathF.Pow(1 - t, 2) * (0.28f + 0.25f * edge * edge);
            return accent.WithAlpha(a);
        }, additive: style.Look == SkinLook.Neon);
        return canvas.ToSprite("lane_fx");
    }

    /// <summary>
    /// The height h is more than a drawing size: through the fixed pixels per unit it also sets how
    /// tall the line stands on the highway.
    /// </summary>
    private Sprite GradeLine(Color accent)
    {
        const int w = 256, h = 28;
        var canvas = new SkinCanvas(w, h);
        var mid = h / 2f;
        switch (style.Look)
        {
            case SkinLook.Contrast:
                // A white band 10 pixels tall is laid down first and a 3 pixel accent stripe drawn
                // through its middle; swapped, the white would hide the accent.
                canvas.Shade(0, mid - 5, w, mid + 5, _ => Color.White);
                canvas.Shade(0, mid - 1.5f, w, mid + 1.5f, _ => accent);
                break;
            case SkinLook.Sketch:
                SketchLine(canvas, new Vector2(2, mid - 2), new Vector2(w - 2, mid - 1), 3, style.Ink);
                SketchLine(canvas, new Vector2(2, mid + 2), new Vector2(w - 2, mid + 1), 2, accent);
                break;
            default:
                // The clamp keeps the base of the power from going negative, which with an
                // exponent of 2.2 would give NaN. Alpha is 0.5 on the middle row, about 0.11
                // halfway out and 0 at the edges.
                canvas.Fill(p => accent.WithAlpha(0.5f * MathF.Pow(Math.Clamp(1 - MathF.Abs(p.Y - mid) / mid, 0, 1), 2.2f)), additive: style.Look == SkinLook.Neon);
                canvas.Shade(0, mid - 1.5f, w, mid + 1.5f, _ => Color.White);
                break;
        }
        return canvas.ToSprite("gradeline", GRADELINE_PIXELS_PER_UNIT);
    }

    #endregion

    #region Effect sheets

    private Sprite HitSheet(Color accent, bool large) => Sheet(large ? "vfx_hit_long" : "vfx_hit", (canvas, c, p) =>
    {
        // The square root makes the ring burst out and then slow down. A small hit grows from
        // about 9 to 27 pixels and has covered half of that by p = 0.25; a large one ends near 31,
        // just inside the frame's half width of 32.
        var r = VFX_FRAME * (0.14f + (large ? 0.34f : 0.28f) * MathF.Sqrt(p));
        // Reaches 0 in the last frame, so the effect ends on an empty picture instead of being cut
        // off.
        var fade = 1 - p;
        switch (style.Look)
        {
            case SkinLook.Contrast:
                canvas.Ring(c, r, 6 * fade + 1, Color.White.WithAlpha(fade));
                break;
            case SkinLook.Sketch:
                SketchRing(canvas, c, r, 2.2f * fade + 0.6f, accent.WithAlpha(fade));
                break;
            default:
                canvas.Glow(c, r * 1.1f, accent.WithAlpha(0.8f * fade), 1.6f, additive: true);
                canvas.Ring(c, r, 3 * fade + 0.5f, Color.Lerp(accent, Color.White, 0.6f).WithAlpha(fade), additive: true);
                break;
        }
        // Sparks flying out along fixed directions, so the sheet is the same every run.
        for (var k = 0; k < 6; k++)
        {
            var angle = k * MathF.Tau / 6 + 0.4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var from = c + dir * r * 0.9f;
            var to = c + dir * (r * 0.9f + VFX_FRAME * 0.1f * fade);
            if (Sketchy)
            {
                // Only the directions are fixed here; the pencil jitter still comes from the
                // shared generator, so these sparks differ from sheet to sheet within a skin.
                SketchLine(canvas, from, to, 1.4f, style.Ink.WithAlpha(fade));
            }
            else
            {
                canvas.Line(from, to, 1.6f, (style.Look == SkinLook.Contrast ? accent : Color.White).WithAlpha(fade), additive: style.Look != SkinLook.Contrast);
            }
        }
    });

    /// <summary>
    /// Asks Sheet for a complete loop, so that the last frame leads into the first without a
    /// repeated picture.
    /// </summary>
    private Sprite PressSheet(Color accent) => Sheet("vfx_press_long", (canvas, c, p) =>
    {
        // One breath per loop: the glow swells and settles back to where it began.
        var pulse = 0.5f - 0.5f * MathF.Cos(p * MathF.Tau);
        // Swings between 19.2 and about 24.3 pixels. The glow below is 1.3 times as large, 31.6 at
        // its widest, so raising either factor would cut it off at the frame's edge.
        var r = VFX_FRAME * (0.3f + 0.08f * pulse);
        switch (style.Look)
        {
            case SkinLook.Contrast:
                canvas.Ring(c, r, 4 + 2 * pulse, accent);
                break;
            case SkinLook.Sketch:
                SketchRing(canvas, c, r, 1.8f, accent.WithAlpha(0.8f));
                break;
            default:
                canvas.Glow(c, r * 1.3f, accent.WithAlpha(0.55f + 0.3f * pulse), 1.8f, additive: true);
                canvas.Ring(c, r * 0.8f, 1.5f, Color.White.WithAlpha(0.7f), additive: true);
                break;
        }
    }, completeLoop: true);

    /// <summary>
    /// A beam that stands on the frame's centre, growing taller and narrower as it fades.
    /// </summary>
    private Sprite KillSheet(Color accent) => Sheet("vfx_kill", (canvas, c, p) =>
    {
        var fade = 1 - p;
        // Half the beam's width, shrinking from about 26.9 to 10.8 pixels. It stays above zero for
        // p from 0 to 1, which the division by it further down needs.
        var half = VFX_FRAME * 0.42f * (1 - 0.6f * p);
        // Rises from 12.8 to 28.8 pixels above the centre; y grows downwards, hence the
        // subtraction.
        var top = c.Y - VFX_FRAME * (0.2f + 0.25f * p);
        switch (style.Look)
        {
            case SkinLook.Contrast:
                canvas.Shade(c.X - half, top, c.X + half, c.Y + 4, _ => Color.White.WithAlpha(fade));
                break;
            case SkinLook.Sketch:
                for (var k = -2; k <= 2; k++)
                {
                    SketchLine(canvas, new Vector2(c.X + k * half * 0.4f, c.Y), new Vector2(c.X + k * half * 0.5f, top), 1.3f, style.Ink.WithAlpha(fade));
                }
                break;
            default:
                canvas.Shade(c.X - half, top - 6, c.X + half, c.Y + 6, q =>
                {
                    var x = MathF.Abs(q.X - c.X) / half;
                    // 0 at the centre line and 1 at the upper edge of the shaded area. The area
                    // also reaches 6 pixels below the centre, where the quotient is negative and
                    // the clamp holds it at 0. With x reaching 1 at the sides, alpha fades out
                    // there and at the top.
                    var y = Math.Clamp((c.Y - q.Y) / (c.Y - top + 6), 0, 1);
                    return Color.Lerp(Color.White, accent, x).WithAlpha(fade * (1 - x * x) * (1 - y));
                }, additive: true);
                break;
        }
    });

    // A 4 × 4 sheet of frames read left to right, top to bottom; p is the frame's progress 0..1.
    private Sprite Sheet(string name, Action<SkinCanvas, Vector2, float> frame, bool completeLoop = false)
    {
        var canvas = new SkinCanvas(VFX_FRAME * NoteSkin.VFX_COLUMNS, VFX_FRAME * NoteSkin.VFX_ROWS);
        for (var f = 0; f < FRAME_COUNT; f++)
        {
            var col = f % NoteSkin.VFX_COLUMNS;
            // Divides by the columns, not the rows, because a row is full after that many frames.
            // Frame 6 lands in column 2 of row 1 and is pasted at (128, 64).
            var row = f / NoteSkin.VFX_COLUMNS;
            // A loop divides by 16 and stops at 15/16, as p = 1 would show frame 0 again. A
            // one-shot effect divides by 15, so its last frame reaches exactly 1 and its fade
            // completes.
            var p = completeLoop ? f / (float)FRAME_COUNT : f / (FRAME_COUNT - 1f);
            // Each frame gets a canvas of its own, so a glow or stroke that passes the frame's
            // edge cannot spill into its neighbours on the sheet.
            var frameCanvas = new SkinCanvas(VFX_FRAME, VFX_FRAME);
            frame(frameCanvas, new Vector2(VFX_FRAME / 2f), p);
            canvas.Paste(frameCanvas, col * VFX_FRAME, row * VFX_FRAME);
        }
        return canvas.ToSprite(name);
    }

    #endregion

    #region Pencil

    private void SketchLine(SkinCanvas canvas, Vector2 a, Vector2 b, float width, Color color) =>
        SketchPolyline(canvas, [a, b], width, color);

    /// <summary>
    /// The first corner is repeated at the end because SketchPolyline does not close a shape by
    /// itself.
    /// </summary>
    private void SketchRect(SkinCanvas canvas, float x, float y, float w, float h, float width, Color color) =>
        SketchPolyline(canvas, [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), new(x, y)], width, color);

    private void SketchRing(SkinCanvas canvas, Vector2 c, float r, float width, Color color)
    {
        var points = new Vector2[25];
        // A random start angle puts the overlap, about 22 degrees long, at a different place on
        // each ring.
        var start = (float)random.NextDouble() * MathF.Tau;
        for (var i = 0; i < points.Length; i++)
        {
            // A little more than a full turn, as a hand closes a circle past its start.
            var a = start + i * MathF.Tau * 1.06f / (points.Length - 1);
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        SketchPolyline(canvas, points, width, color);
    }

    // Each stroke is cut into short pieces whose joints wander a little, drawn twice slightly apart.
    private void SketchPolyline(SkinCanvas canvas, ReadOnlySpan<Vector2> points, float width, Color color)
    {
        // Wobble grows with the pencil's width but is at least 0.6 pixels, so thin lines still
        // look drawn by hand: width 1.1 gives 0.6 and width 4 gives 1.8.
        var amount = MathF.Max(0.6f, width * 0.45f);
        for (var pass = 0; pass < 2; pass++)
        {
            // One offset for the whole pass, which moves the second stroke bodily away from the
            // first; the joints then wander around it. Needs at least one point, and a single
            // point draws nothing.
            var shift = Jitter(amount * 0.8f);
            var previous = points[0] + shift + Jitter(amount);
            for (var i = 1; i < points.Length; i++)
            {
                var a = points[i - 1];
                var b = points[i];
                // Pieces are about 7 pixels long: a 64 pixel line gets 9. Segments shorter than 7
                // round down to 0 and are raised to 1, or they would be skipped, as happens along
                // the sides of small rings.
                var pieces = Math.Max(1, (int)((b - a).Length() / 7));
                for (var k = 1; k <= pieces; k++)
                {
                    var next = Vector2.Lerp(a, b, k / (float)pieces) + shift + Jitter(amount);
                    // Scales the caller's own alpha, so strokes that fade with an effect stay
                    // faded: 0.6 becomes 0.54 in the first pass and 0.33 in the thinner second
                    // one.
                    canvas.Line(previous, next, width * (pass == 0 ? 1 : 0.6f), color.WithAlpha(color.A * (pass == 0 ? 0.9f : 0.55f)));
                    // The next piece starts at this wandered joint, not at the exact point, which
                    // keeps the stroke unbroken around corners.
                    previous = next;
                }
            }
        }
    }

    // Diagonal pencil lines rising to the right across a rectangle, gap pixels apart along its bottom edge.
    private void Hatch(SkinCanvas canvas, float x, float y, float w, float h, Color color, float gap)
    {
        // Starts at -h so that lines entering through the left side fill the upper left corner
        // too. The gap must be positive or the loop would not end.
        for (var d = -h; d < w; d += gap)
        {
            // Along a line u = v + d, with u across from the left edge and v up from the bottom edge.
            var v0 = MathF.Max(0, -d);
            // Cuts the line off at the top or right side. With w = 196 and h = 20, d = -8 runs
            // from (0, 12) to (12, 0) and d = 184 from (184, 20) to (196, 8), measured from the
            // top left corner.
            var v1 = MathF.Min(h, w - d);
            SketchLine(canvas, new Vector2(x + v0 + d, y + h - v0), new Vector2(x + v1 + d, y + h - v1), 1.1f, color.WithAlpha(0.55f));
        }
    }

    /// <summary>
    /// Offsets each axis by -amount up to amount. Takes two values from the generator, x first.
    /// </summary>
    private Vector2 Jitter(float amount) =>
        new(((float)random.NextDouble() * 2 - 1) * amount, ((float)random.NextDouble() * 2 - 1) * amount);

    // Cheap value noise 0..1 from the pixel position, for paper grain.
    private static float Noise(Vector2 p)
    {
        // Relies on integer overflow wrapping round, so it must not run in a checked context. It
        // uses the position alone and not the generator, so grain never disturbs the pencil
        // jitter.
        var n = (int)p.X * 374761393 + (int)p.Y * 668265263;
        n = (n ^ (n >> 13)) * 1274126177;
        // The mask keeps 16 bits and drops the sign, so dividing by 65535 gives 0 to 1 with both
        // ends possible.
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f;
    }

    // string.GetHashCode differs between runs; the jitter must not.
    private static int StableSeed(string id)
    {
        // Multiply and add per character, wrapping on overflow: "ab" gives 17 × 31 + 97 = 624,
        // then 624 × 31 + 98 = 19442. Changing either constant, or a skin's id, redraws its Sketch
        // strokes differently.
        var h = 17;
        foreach (var ch in id)
        {
            h = h * 31 + ch;
        }
        return h;
    }

    #endregion
}
