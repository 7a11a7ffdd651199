/*
 * Registers the profile icons as sprites painted by code, one for each row of the table.
 * ProfileIcon.Show looks them up under the same path prefix and falls back to a plain disc for a
 * key that has no row here.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Resources;

namespace Tunova.UI;

/// <summary>The profile icons, drawn by code: a disc in each icon's own two colours with a light mark, at "ico/icon_" + key.</summary>
public static class ProfileIconSprites
{
    public const string DEFAULT = "default";

    private const int SIZE = 128;

    private static readonly (string Key, uint Outer, uint Inner)[] ICONS =
    [
        (DEFAULT, 0x5A5F73, 0xB07CFF),
        ("bellfrog", 0x1E7A4C, 0x7CF2A4),
        ("forestshaman", 0x4B2E83, 0xF2C94C),
        ("rabbitpunch", 0xA8324F, 0xFFB3C7),
        ("spaceman", 0x123A73, 0x7CC8FF),
    ];

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (key, outer, inner) in ICONS)
        {
            // Painted on the first load and shared by later ones, so registering costs no drawing.
            var sprite = new Lazy<Sprite>(() => Draw(Color.FromHex(outer), Color.FromHex(inner)));
            resources.Register(ProfileIcon.PATH + key, () => sprite.Value);
        }
    }

    private static Sprite Draw(Color outer, Color inner) =>
        SpriteFactory.Paint(SIZE, SIZE, 1, pixel =>
        {
            var uv = pixel / SIZE;
            // Distance from the centre, scaled to 0 in the middle and 1 at the rim; beyond 1 the
            // pixel is transparent.
            var d = Vector2.Distance(uv, new Vector2(0.5f, 0.5f)) * 2;
            if (d > 1)
            {
                return Color.Clear;
            }
            var mark = Vector2.Distance(uv, new Vector2(0.5f, 0.58f)) * 2;
            var t = Math.Clamp(d, 0, 1);
            // Runs from the inner colour at the centre to the outer one at the rim.
            var body = new Color(inner.R + (outer.R - inner.R) * t, inner.G + (outer.G - inner.G) * t, inner.B + (outer.B - inner.B) * t, 1);
            return mark < 0.28f ? Color.White.WithAlpha(0.9f) : body;
        });
}
