/*
 * Turns an image's properties into quads and triangles on the draw list. Populate works out the
 * final colour, the rectangle and the sprite's texture coordinates once, then hands them to the
 * branch for the image type; tiled and filled images have methods of their own, as do sliced ones
 * with a border. Each branch cuts the rectangle and the texture coordinates by the same
 * proportions and adds the pieces through AddQuad or AddTriangle in the view's own space. No
 * geometry is kept between calls, so a changed property shows the next time Populate runs.
 */
using System.Numerics;
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Views;

/// <summary>Draws a sprite, or a plain colour when it has none, in one of the <see cref="ImageType"/> ways.</summary>
public class Image(string name = "") : Graphic(name)
{
    // Beyond this many tiles a tiled image is drawn stretched rather than flooding the frame with quads.
    private const int MAX_TILES = 4096;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// Sliced without a sprite border and Tiled without a sprite are drawn as Simple, so
    /// PreserveAspect can affect them too.
    /// </summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>
    /// Read only when Type is Filled; a value other than Horizontal or Vertical is drawn as a
    /// radial sweep.
    /// </summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>See <see cref="Views.FillMethod"/> for what each origin means.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>For a simple image: keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the view to its sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            SizeDelta = Sprite.NativeSize;
        }
    }

    protected internal override void Populate(DrawList list, in DrawContext context)
    {
        var color = DrawColor;
        // Group alpha is multiplied in here because DrawColor leaves it out; the early return
        // below therefore also covers an image hidden by a group above it.
        color = color.WithAlpha(color.A * context.Alpha);
        if (color.A <= 0)
        {
            return;
        }
        var r = Rect;
        // The branches divide by the width and height, so an empty rectangle must not get past
        // this point.
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        var texture = Sprite?.Texture ?? Texture.White;
        var (uvMin, uvMax) = SpriteUv();
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { Border.IsNone: false }:
                PopulateSliced(list, texture, r, uvMin, uvMax, color);
                break;
            case ImageType.Tiled when Sprite != null:
                PopulateTiled(list, texture, r, uvMin, uvMax, color);
                break;
            case ImageType.Filled:
                PopulateFilled(list, texture, r, uvMin, uvMax, color);
                break;
            default:
                if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 })
                {
                    r = FitAspect(r, Sprite.Width / (float)Sprite.Height);
                }
                AddQuad(list, texture, r.Min, r.Max, uvMin, uvMax, color);
                break;
        }
    }

    private (Vector2 Min, Vector2 Max) SpriteUv()
    {
        if (Sprite == null)
        {
            return (Vector2.Zero, Vector2.One);
        }
        var tw = (float)Sprite.Texture.Width;
        var th = (float)Sprite.Texture.Height;
        // Sprite.Y counts down from the top of the texture while v runs upwards, so the two ends
        // swap: Y 10 and height 20 in a texture 100 high give v from 0.7 to 0.9.
        return (new Vector2(Sprite.X / tw, 1 - (Sprite.Y + Sprite.Height) / th), new Vector2((Sprite.X + Sprite.Width) / tw, 1 - Sprite.Y / th));
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // The side that is too long is cut and the remainder split evenly. A 200 by 100 rectangle
        // with aspect 1 becomes 100 wide and moves right by 50.
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void PopulateSliced(DrawList list, Texture texture, Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var sprite = Sprite!;
        var b = sprite.Border;
        var ppu = sprite.PixelsPerUnit;
        var left = b.Left / ppu;
        var right = b.Right / ppu;
        var bottom = b.Bottom / ppu;
        var top = b.Top / ppu;
        // A rectangle narrower than its borders shrinks them in proportion, as corners must not overlap.
        if (left + right > r.Width && left + right > 0)
        {
            // Borders of 30 and 10 in a width of 20 give k = 0.5, so they become 15 and 5 and
            // leave no middle column.
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        // Texture cuts use the unshrunk borders in pixels, so a shrunken corner still shows its
        // whole artwork, only smaller.
        Span<float> us = [uvMin.X, uvMin.X + b.Left / tw, uvMax.X - b.Right / tw, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + b.Bottom / th, uvMax.Y - b.Top / th, uvMax.Y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Skips columns and rows without extent, such as a side with no border or a middle
                // squeezed out by the shrinking above.
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0)
                {
                    continue;
                }
                AddQuad(list, texture, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }

    private void PopulateTiled(DrawList list, Texture texture, Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var tile = Sprite!.NativeSize;
        // The size test comes first because a tile of zero or negative size would keep the loops
        // below from ever reaching the far edge.
        if (tile.X <= 0 || tile.Y <= 0 || MathF.Ceiling(r.Width / tile.X) * MathF.Ceiling(r.Height / tile.Y) > MAX_TILES)
        {
            AddQuad(list, texture, r.Min, r.Max, uvMin, uvMax, color);
            return;
        }
        var uvSize = uvMax - uvMin;
        for (var y = r.Y; y < r.YMax; y += tile.Y)
        {
            var h = MathF.Min(tile.Y, r.YMax - y);
            for (var x = r.X; x < r.XMax; x += tile.X)
            {
                var w = MathF.Min(tile.X, r.XMax - x);
                // Tiles start at the lower-left corner, and the last column and row are cut rather
                // than squeezed. With tiles 100 wide in a width of 250, the third is 50 wide and
                // takes half of the sprite's u range.
                var part = new Vector2(w / tile.X, h / tile.Y);
                AddQuad(list, texture, new Vector2(x, y), new Vector2(x + w, y + h), uvMin, uvMin + uvSize * part, color);
            }
        }
    }

    private void PopulateFilled(DrawList list, Texture texture, Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var amount = Math.Clamp(FillAmount, 0, 1);
        if (amount <= 0)
        {
            return;
        }
        var uvSize = uvMax - uvMin;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.Width * amount;
                    // Origin 1 fills from the right, any other value from the left. At a width of
                    // 200 and amount 0.25, origin 1 starts 150 in, and u0 moves by the same three
                    // quarters, so the sprite is uncovered rather than stretched.
                    var x0 = FillOrigin == 1 ? r.XMax - w : r.X;
                    var u0 = uvMin.X + (x0 - r.X) / r.Width * uvSize.X;
                    AddQuad(list, texture, new Vector2(x0, r.Y), new Vector2(x0 + w, r.YMax),
                        new Vector2(u0, uvMin.Y), new Vector2(u0 + uvSize.X * amount, uvMax.Y), color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = r.Height * amount;
                    // Origin 1 fills downwards from the top, any other value upwards from the
                    // bottom.
                    var y0 = FillOrigin == 1 ? r.YMax - h : r.Y;
                    var v0 = uvMin.Y + (y0 - r.Y) / r.Height * uvSize.Y;
                    AddQuad(list, texture, new Vector2(r.X, y0), new Vector2(r.XMax, y0 + h),
                        new Vector2(uvMin.X, v0), new Vector2(uvMax.X, v0 + uvSize.Y * amount), color);
                    break;
                }
            default:
                PopulateRadial(list, texture, r, uvMin, uvSize, amount, color);
                break;
        }
    }

    private void PopulateRadial(DrawList list, Texture texture, Rect r, Vector2 uvMin, Vector2 uvSize, float amount, Color color)
    {
        // Angles are in degrees, counter-clockwise from the right, so origins 0 to 3 start at the
        // bottom, right, top and left. The mask wraps other values into that range.
        var start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var center = r.Center;
        Vector2 Uv(Vector2 p) => uvMin + (p - r.Min) / r.Size * uvSize;
        Vector2 Edge(float degrees)
        {
            var a = degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance along the ray to the left or right side; a nearly vertical ray gets a huge
            // value, so the smaller distance picks the top or bottom.
            var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : r.Width / 2 / MathF.Abs(dir.X);
            var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : r.Height / 2 / MathF.Abs(dir.Y);
            return center + dir * MathF.Min(tx, ty);
        }
        // Step through the rectangle's corners so each triangle's far edge lies on one side of the rectangle.
        var cornerAngle = MathF.Atan2(r.Height, r.Width) * 180f / MathF.PI;
        Span<float> corners = [cornerAngle, 180 - cornerAngle, 180 + cornerAngle, 360 - cornerAngle];
        var travelled = 0f;
        var previous = Edge(start);
        while (travelled < sweep)
        {
            var next = sweep;
            foreach (var c in corners)
            {
                // Degrees from the start to this corner in the direction of travel. The remainder
                // can be negative, so whole turns are added until the corner lies ahead; the small
                // margin stops a corner just reached from being chosen again, which would stall
                // the outer loop. For a square with origin 0, clockwise, amount 0.5, the stops are
                // 45, 135 and 180.
                var d = (sign > 0 ? c - start : start - c) % 360f;
                for (; d <= travelled + 1e-4f; d += 360f)
                {
                }
                next = MathF.Min(next, d);
            }
            var point = Edge(start + sign * next);
            // The two edge points swap for a clockwise sweep so that the triangles wind the same
            // way in both directions.
            AddTriangle(list, texture, center, sign < 0 ? point : previous, sign < 0 ? previous : point,
                Uv(center), Uv(sign < 0 ? point : previous), Uv(sign < 0 ? previous : point), color);
            previous = point;
            travelled = next;
        }
    }
}
