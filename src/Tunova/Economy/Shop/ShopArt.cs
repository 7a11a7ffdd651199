using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.UI.Controls;
using Tunova.Web.Api;

namespace Tunova.UI;

/// <summary>
/// The pictures of the shop's items, drawn by code from the items' own data, so that every item reads as what it is
/// and no two look alike: coins piled by a pack's place among the packs, a crown whose points and colour follow a
/// premium package, a crossed-out advert for the ad skip, a ticket and pencil for renames, and for a note skin a small
/// highway painted in the skin's own colours and manner. Profile icons show the icon itself. Painted once per item and
/// kept; frame thread only.
/// </summary>
public static class ShopArt
{
    public const int SIZE = 128;

    private const long CATEGORY_VYN = 0;
    private const long CATEGORY_PACKAGE = 1;
    private const long CATEGORY_RENAME = 2;
    private const long CATEGORY_SKIN = 3;

    private static readonly Color GOLD = Color.FromHex(0xFBBF24);
    private static readonly Color GOLD_DARK = Color.FromHex(0xB7791F);
    private static readonly Color INK = Color.FromHex(0x1C1E27);

    private static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>The picture of <paramref name="item"/>; null for a profile icon, which shows its own sprite.</summary>
    public static Sprite? For(ItemInfo item)
    {
        var key = KeyOf(item);
        if (key == null)
        {
            return null;
        }
        if (!painted.TryGetValue(key, out var sprite))
        {
            sprite = Paint(item).ToSprite("shop/" + key);
            painted[key] = sprite;
        }
        return sprite;
    }

    /// <summary>What tells one item's picture from another's; null for a profile icon.</summary>
    public static string? KeyOf(ItemInfo item) => item.Category switch
    {
        CATEGORY_VYN => "vyn_" + item.Index,
        CATEGORY_PACKAGE when item.ItemType == "adskip" => "adskip_" + item.ItemID,
        CATEGORY_PACKAGE => "premium_" + item.ItemID,
        CATEGORY_RENAME => "rename_" + item.ItemID,
        CATEGORY_SKIN => "skin_" + item.ItemAlias,
        _ => null,
    };

    private static SkinCanvas Paint(ItemInfo item) => item.Category switch
    {
        CATEGORY_VYN => Coins(item.Index, item.Bonus > 0),
        CATEGORY_PACKAGE when item.ItemType == "adskip" => NoAdverts(),
        CATEGORY_PACKAGE => Crown(item.ItemID),
        CATEGORY_RENAME => RenameTicket(),
        _ => Highway(SkinStyle.All.FirstOrDefault(s => s.Id == item.ItemAlias) ?? Derived(item.ItemAlias)),
    };

    // More coins for a bigger pack, piled from the bottom row up; a pack with a bonus carries a star.
    private static SkinCanvas Coins(int index, bool bonus)
    {
        var canvas = new SkinCanvas(SIZE, SIZE);
        var count = Math.Clamp(index + 1, 1, 6);
        var radius = count == 1 ? 40f : count <= 3 ? 30f : 24f;
        var rows = count switch { 1 => new[] { 1 }, 2 => [2], 3 => [2, 1], 4 => [3, 1], 5 => [3, 2], _ => [3, 2, 1] };
        var y = SIZE - 14 - radius;
        var warm = Color.Lerp(GOLD, Color.FromHex(0xFF8A3D), index * 0.18f);
        foreach (var inRow in rows)
        {
            for (var i = 0; i < inRow; i++)
            {
                var x = SIZE / 2f + (i - (inRow - 1) / 2f) * radius * 1.7f;
                Coin(canvas, new Vector2(x, y), radius, warm);
            }
            y -= radius * 1.35f;
        }
        if (count >= 4)
        {
            canvas.Glow(new Vector2(SIZE * 0.78f, SIZE * 0.2f), 20, Color.White.WithAlpha(0.9f), 3, additive: true);
        }
        if (bonus)
        {
            Star(canvas, new Vector2(SIZE - 22, 22), 16, Color.FromHex(0xFF665C));
        }
        return canvas;
    }

    private static void Coin(SkinCanvas canvas, Vector2 centre, float radius, Color face)
    {
        // A ring as thick as its diameter is a disc: the coin's edge below, its face above.
        canvas.Ring(centre + new Vector2(0, 3), radius / 2, radius, GOLD_DARK);
        canvas.Ring(centre, (radius - 2) / 2, radius - 2, face);
        canvas.Ring(centre, radius * 0.72f, 3, GOLD_DARK.WithAlpha(0.8f));
        var v = radius * 0.38f;
        canvas.Polyline([centre + new Vector2(-v, -v), centre + new Vector2(0, v), centre + new Vector2(v, -v)], radius * 0.16f, GOLD_DARK);
    }

    // A crown on a ticket; the package's number sets its points, its metal and its shade of purple, so packages differ.
    private static SkinCanvas Crown(long id)
    {
        var canvas = new SkinCanvas(SIZE, SIZE);
        var shade = id % 2 == 0 ? Color.FromHex(0x5B00A8) : Color.FromHex(0xC4A0FF);
        var metal = id % 2 == 0 ? GOLD : Color.FromHex(0xD9DEE8);
        canvas.RoundedRect(10, 70, SIZE - 20, 46, 10, (_, t) => Color.Lerp(shade, INK, t * 0.5f));
        var points = 3 + (int)(Math.Abs(id) % 3);
        var left = 22f;
        var right = SIZE - 22f;
        var outline = new List<Vector2> { new(left, 78) };
        for (var i = 0; i <= points * 2; i++)
        {
            var x = left + (right - left) * i / (points * 2);
            outline.Add(new Vector2(x, i % 2 == 0 ? 26 : 54));
        }
        outline.Add(new Vector2(right, 78));
        FillPolygon(canvas, outline, metal);
        canvas.Line(new Vector2(left, 78), new Vector2(right, 78), 6, Color.Lerp(metal, INK, 0.35f));
        for (var i = 0; i <= points; i++)
        {
            var x = left + (right - left) * i / points;
            canvas.Ring(new Vector2(x, 24), 3, 7, i % 2 == 0 ? Color.FromHex(0xFF665C) : Color.FromHex(0x22D3EE));
        }
        for (var i = 0; i < 3; i++)
        {
            canvas.Ring(new Vector2(SIZE / 2f - 24 + i * 24, 96), 3, 6, Color.White.WithAlpha(0.85f));
        }
        return canvas;
    }

    // An advert screen crossed out: what the ad skip takes away.
    private static SkinCanvas NoAdverts()
    {
        var canvas = new SkinCanvas(SIZE, SIZE);
        var centre = new Vector2(SIZE / 2f);
        canvas.RoundedRect(24, 36, SIZE - 48, 56, 8, (_, _) => Color.FromHex(0x16C698));
        foreach (var stroke in StrokeFont.Layout("AD", centre, 30))
        {
            canvas.Polyline(stroke, 6, INK);
        }
        canvas.Ring(centre, 50, 12, Color.FromHex(0xFF665C));
        var d = 50 / MathF.Sqrt(2);
        canvas.Line(centre + new Vector2(-d, -d), centre + new Vector2(d, d), 12, Color.FromHex(0xFF665C));
        return canvas;
    }

    // A ticket with notched ends and a pencil across it.
    private static SkinCanvas RenameTicket()
    {
        var canvas = new SkinCanvas(SIZE, SIZE);
        canvas.RoundedRect(12, 38, SIZE - 24, 54, 8, (_, t) => Color.Lerp(GOLD, GOLD_DARK, t * 0.6f));
        for (var y = 44; y < 88; y += 8)
        {
            canvas.Line(new Vector2(36, y), new Vector2(36, y + 4), 2, INK.WithAlpha(0.5f));
        }
        canvas.Line(new Vector2(50, 56), new Vector2(100, 56), 4, INK.WithAlpha(0.6f));
        canvas.Line(new Vector2(50, 72), new Vector2(88, 72), 4, INK.WithAlpha(0.6f));
        var tip = new Vector2(46, 110);
        var end = new Vector2(112, 30);
        canvas.Line(tip + (end - tip) * 0.12f, end, 14, Color.FromHex(0xFF665C));
        canvas.Line(end - (end - tip) * 0.1f, end, 14, Color.FromHex(0xF8FAFC));
        FillPolygon(canvas, [tip, tip + (end - tip) * 0.14f + new Vector2(-6, -5), tip + (end - tip) * 0.14f + new Vector2(6, 5)], Color.FromHex(0xF2C94C));
        canvas.Ring(tip, 1.5f, 4, INK);
        return canvas;
    }

    // Four lanes in the skin's background and split colours with its notes falling to its grade line.
    private static SkinCanvas Highway(SkinStyle style)
    {
        var canvas = new SkinCanvas(SIZE, SIZE);
        var sketch = style.Look == SkinLook.Sketch;
        canvas.RoundedRect(4, 4, SIZE - 8, SIZE - 8, 14, (_, t) => Color.Lerp(style.BackgroundTop, style.BackgroundBottom, t),
            style.Look == SkinLook.Contrast ? 4 : 0, INK);
        const float lane = 26;
        var left = SIZE / 2f - lane * 2;
        for (var i = 1; i < 4; i++)
        {
            var x = left + i * lane;
            canvas.Line(new Vector2(x + (sketch ? 1.5f : 0), 12), new Vector2(x, SIZE - 12), sketch ? 1.5f : 2, style.LaneSplitColor);
        }
        var gradeY = SIZE - 30f;
        canvas.Line(new Vector2(left, gradeY), new Vector2(left + lane * 4, gradeY), 4, style.Accents[0]);
        canvas.Line(new Vector2(left + lane * 2 + lane / 2, 30), new Vector2(left + lane * 2 + lane / 2, 70), 10, style.LongNote.WithAlpha(0.85f));
        float[] heights = [58, 84, 26, 40];
        for (var i = 0; i < 4; i++)
        {
            var colour = i == 2 ? style.LongNote : i == 1 ? style.PressNote : style.ShortNote;
            var x = left + i * lane + 3;
            var y = i == 2 ? 70 : heights[i];
            if (style.Look == SkinLook.Neon)
            {
                canvas.Glow(new Vector2(x + lane / 2 - 3, y + 5), 18, colour.WithAlpha(0.8f), 2, additive: true);
            }
            canvas.RoundedRect(x, y, lane - 6, 10, sketch ? 1 : 4, (_, _) => sketch ? Color.Clear : colour,
                style.Look is SkinLook.Contrast or SkinLook.Sketch ? 2.5f : 0, sketch ? colour : INK);
        }
        return canvas;
    }

    // A skin this build does not ship still gets a look of its own, coloured from its key.
    private static SkinStyle Derived(string alias)
    {
        var hash = alias.Aggregate(17, (h, c) => (h * 31 + c) & 0x7FFFFFFF);
        var hue = hash % 360 / 360f;
        var accent = Hsv(hue, 0.7f, 1);
        return SkinStyle.Default with
        {
            Id = alias,
            Accents = [accent, accent, accent],
            ShortNote = Hsv(hue, 0.3f, 1),
            LongNote = Hsv((hue + 0.5f) % 1, 0.6f, 1),
            BackgroundTop = Hsv(hue, 0.6f, 0.25f),
        };
    }

    private static void Star(SkinCanvas canvas, Vector2 centre, float radius, Color colour)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            points.Add(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }
        FillPolygon(canvas, points, colour);
    }

    // Fills a closed outline by the even-odd rule, with a pixel of smoothing along its edges.
    private static void FillPolygon(SkinCanvas canvas, IReadOnlyList<Vector2> outline, Color colour)
    {
        var min = outline.Aggregate(Vector2.Min);
        var max = outline.Aggregate(Vector2.Max);
        canvas.Shade(min.X - 1, min.Y - 1, max.X + 1, max.Y + 1, p =>
        {
            var inside = false;
            var nearest = float.MaxValue;
            for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
            {
                var a = outline[i];
                var b = outline[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                {
                    inside = !inside;
                }
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                nearest = MathF.Min(nearest, (p - (a + ab * t)).Length());
            }
            var distance = inside ? -nearest : nearest;
            return colour.WithAlpha(colour.A * Math.Clamp(0.5f - distance, 0, 1));
        });
    }

    private static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        var (p, q, t) = (v * (1 - s), v * (1 - f * s), v * (1 - (1 - f) * s));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Color(r, g, b, 1);
    }
}
