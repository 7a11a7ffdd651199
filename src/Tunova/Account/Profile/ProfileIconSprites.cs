/*
 * Paints five character icons in code and registers each under the prefix that ProfileIcon.Show
 * looks up. Register goes through a table of keys and drawing methods and hands the registry a
 * factory for each, so a sprite is painted when its factory first runs. Each drawing method lays
 * down Disc and then its figure; later shapes cover earlier ones, so the order of the calls is the
 * stacking order.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Resources;
using Tunova.UI.Controls;

namespace Tunova.UI;

/// <summary>
/// The profile icons, drawn by code at "ico/icon_" + key, each a character of its own on a disc of its colours: a
/// music note, a frog with a bell, a hooded shaman with a leaf, a rabbit with a boxing glove, an astronaut's helmet.
/// </summary>
public static class ProfileIconSprites
{
    /// <summary>
    /// Also the icon PopupSelectIcon counts as owned whatever the service answers, and its choice
    /// when there is no user record.
    /// </summary>
    public const string DEFAULT = "default";

    /// <summary>
    /// Centre and Disc scale with this, but the figures use fixed coordinates meant for 128, so a
    /// new size needs them redrawn.
    /// </summary>
    private const int SIZE = 128;

    private static readonly Color INK = Color.FromHex(0x1C1E27);

    /// <summary>
    /// The keys match those of PopupSelectIcon.keys; for a key without a sprite ProfileIcon.Show
    /// falls back to a plain dot.
    /// </summary>
    private static readonly (string Key, Action<SkinCanvas> Draw)[] ICONS =
    [
        (DEFAULT, Note),
        ("bellfrog", Frog),
        ("forestshaman", Shaman),
        ("rabbitpunch", Rabbit),
        ("spaceman", Spaceman),
    ];

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (key, draw) in ICONS)
        {
            // Lazy runs the drawing once and hands the same sprite to each later request. An
            // exception from the drawing would be kept and thrown again too.
            var sprite = new Lazy<Sprite>(() =>
            {
                var canvas = new SkinCanvas(SIZE, SIZE);
                draw(canvas);
                return canvas.ToSprite(ProfileIcon.PATH + key);
            });
            resources.Register(ProfileIcon.PATH + key, () => sprite.Value);
        }
    }

    private static readonly Vector2 Centre = new(SIZE / 2f);

    private static void Disc(SkinCanvas canvas, uint outer, uint inner)
    {
        // The sizes come to 31 and 62, the one-to-two ratio of the figures' own Ring calls, apart
        // from the stars in Spaceman.
        canvas.Ring(Centre, SIZE / 4f - 1, SIZE / 2f - 2, Color.FromHex(outer));
        canvas.Glow(Centre - new Vector2(0, 10), SIZE * 0.42f, Color.FromHex(inner).WithAlpha(0.7f), 1.5f);
    }

    private static void Note(SkinCanvas canvas)
    {
        Disc(canvas, 0x5A5F73, 0xB07CFF);
        canvas.Ring(new Vector2(52, 86), 7, 14, Color.White);
        canvas.Ring(new Vector2(84, 78), 7, 14, Color.White);
        canvas.Line(new Vector2(58, 86), new Vector2(58, 36), 5, Color.White);
        canvas.Line(new Vector2(90, 78), new Vector2(90, 28), 5, Color.White);
        // The beam goes on last and joins the two stems 2 units below their upper ends, at y 38
        // and 30.
        canvas.Line(new Vector2(58, 38), new Vector2(90, 30), 9, Color.White);
    }

    private static void Frog(SkinCanvas canvas)
    {
        Disc(canvas, 0x1E7A4C, 0x7CF2A4);
        var green = Color.FromHex(0x5BD98A);
        canvas.RoundedRect(22, 44, 84, 56, 26, (_, t) => Color.Lerp(green, Color.FromHex(0x2FA862), t));
        // Both eyes lie 22 from the middle, x 64. Green, white and ink go on in that order, each
        // smaller than the one before.
        foreach (var x in new[] { 42f, 86f })
        {
            canvas.Ring(new Vector2(x, 42), 8, 16, green);
            canvas.Ring(new Vector2(x, 42), 5, 10, Color.White);
            canvas.Ring(new Vector2(x + 1, 43), 2.5f, 5, INK);
        }
        canvas.Polyline([new Vector2(44, 72), new Vector2(64, 80), new Vector2(84, 72)], 4, INK);
        canvas.Ring(new Vector2(64, 104), 6, 12, Color.FromHex(0xF2C94C));
        canvas.Ring(new Vector2(64, 108), 1.5f, 3, INK);
    }

    private static void Shaman(SkinCanvas canvas)
    {
        Disc(canvas, 0x4B2E83, 0xF2C94C);
        var hood = Color.FromHex(0x2B1A4F);
        canvas.RoundedRect(30, 30, 68, 82, 30, (_, t) => Color.Lerp(Color.FromHex(0x6A4BA8), hood, t));
        canvas.RoundedRect(42, 52, 44, 44, 20, (_, _) => INK);
        // The glowing eyes are added onto the dark face, so they must come after it.
        canvas.Glow(new Vector2(54, 72), 10, Color.FromHex(0xF2C94C), 1.2f, additive: true);
        canvas.Glow(new Vector2(74, 72), 10, Color.FromHex(0xF2C94C), 1.2f, additive: true);
        canvas.Line(new Vector2(64, 30), new Vector2(84, 12), 12, Color.FromHex(0x4ADE80));
        canvas.Line(new Vector2(66, 28), new Vector2(82, 14), 2, Color.FromHex(0x166534));
    }

    private static void Rabbit(SkinCanvas canvas)
    {
        Disc(canvas, 0xA8324F, 0xFFB3C7);
        var fur = Color.FromHex(0xFFF1F4);
        canvas.RoundedRect(40, 10, 16, 52, 8, (_, _) => fur);
        canvas.RoundedRect(72, 10, 16, 52, 8, (_, _) => fur);
        canvas.RoundedRect(44, 16, 8, 40, 4, (_, _) => Color.FromHex(0xFF9BB5));
        canvas.RoundedRect(76, 16, 8, 40, 4, (_, _) => Color.FromHex(0xFF9BB5));
        // Drawn after the ears so that the head covers their lower ends.
        canvas.Ring(new Vector2(64, 72), 15, 30, fur);
        canvas.Ring(new Vector2(56, 68), 2.5f, 5, INK);
        canvas.Ring(new Vector2(72, 68), 2.5f, 5, INK);
        canvas.Ring(new Vector2(64, 78), 2, 4, Color.FromHex(0xFF6B8B));
        canvas.Ring(new Vector2(96, 94), 8, 16, Color.FromHex(0xE53E3E));
        canvas.RoundedRect(84, 100, 22, 12, 4, (_, _) => Color.White);
    }

    private static void Spaceman(SkinCanvas canvas)
    {
        Disc(canvas, 0x123A73, 0x7CC8FF);
        // The remainders scatter six stars the same way each time: star 3 has x 20 + 51 = 71 and y
        // 22 + 87 % 80 = 29. The helmet comes later and hides those behind it.
        for (var i = 0; i < 6; i++)
        {
            canvas.Ring(new Vector2(20 + i * 17 % 90, 22 + i * 29 % 80), 0.8f, 2.5f, Color.White.WithAlpha(0.8f));
        }
        canvas.Ring(new Vector2(64, 68), 17, 34, Color.FromHex(0xE8EDF5));
        canvas.RoundedRect(40, 52, 48, 30, 14, (_, t) => Color.Lerp(Color.FromHex(0x38BDF8), Color.FromHex(0x0C4A6E), t));
        canvas.Line(new Vector2(50, 60), new Vector2(60, 57), 4, Color.White.WithAlpha(0.8f));
        canvas.Line(new Vector2(64, 34), new Vector2(64, 20), 3, Color.FromHex(0xE8EDF5));
        canvas.Ring(new Vector2(64, 18), 3, 6, Color.FromHex(0xFF665C));
    }
}
