/*
 * Checks the quads that simple, sliced, filled and tiled images put into the loop's draw list. Add
 * places a 200×100 image in the lower-left corner of the root, a step rebuilds the draw list, and
 * Quads picks out what was drawn with the given texture. Summed areas show how much is covered
 * without depending on how a shape is split into quads.
 */
using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class ImageGeometryTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Joins the quads of all matching commands in draw order. Each run of four vertices is one
    /// quad, so VertexCount has to be a multiple of four.
    /// </summary>
    private List<DrawVertex[]> Quads(Texture texture)
    {
        var list = host.Loop.DrawList;
        var quads = new List<DrawVertex[]>();
        foreach (var c in list.Commands.Where(c => c.Kind == DrawCommandKind.Quads && c.Texture == texture))
        {
            for (var i = c.FirstVertex; i < c.FirstVertex + c.VertexCount; i += 4)
            {
                quads.Add([list.Vertices[i], list.Vertices[i + 1], list.Vertices[i + 2], list.Vertices[i + 3]]);
            }
        }
        return quads;
    }

    /// <summary>
    /// Uses the shoelace formula: half the sum of the cross products of neighbouring corners. For
    /// (0,0), (2,0), (2,1), (0,1) the terms are 0, 2, 2 and 0, giving an area of 2. The corners
    /// must follow the outline, but the direction does not matter because of Abs, and a quad with
    /// two equal corners counts as a triangle.
    /// </summary>
    private static float Area(DrawVertex[] q)
    {
        var area = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i].Position;
            var b = q[(i + 1) % 4].Position;
            area += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(area) / 2;
    }

    private Image Add(Sprite sprite, ImageType type) => host.Root.Add(new Image("img")
    {
        Sprite = sprite,
        Type = type,
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        Pivot = Vector2.Zero,
        SizeDelta = new Vector2(200, 100),
    });

    [Fact]
    public void SlicedKeepsCornersAtTheirSize()
    {
        var sprite = SpriteFactory.RoundedRect(40, 40, 10, Color.White);
        Add(sprite, ImageType.Sliced);
        host.Step();

        var quads = Quads(sprite.Texture);

        // The borders cut the image into three columns and three rows.
        Assert.Equal(9, quads.Count);
        var corner = quads[0];
        var border = sprite.Border.Left;
        // Vertices 0 and 2 are opposite corners of a quad, so their difference is its size.
        Assert.Equal(new Vector2(border, border), corner[2].Position - corner[0].Position);
        Assert.Equal(200 * 100, quads.Sum(Area), 1);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.625f)]
    [InlineData(FillMethod.Radial360, 3, 1f)]
    public void FilledCoversItsShareOfTheRectangle(FillMethod method, int origin, float amount)
    {
        var sprite = SpriteFactory.Circle(16, Color.White);
        var image = Add(sprite, ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        host.Step();

        // A sweep covers its share of the angle, which is its share of the area for a square at eighths of a turn.
        if (method == FillMethod.Radial360)
        {
            image.SizeDelta = new Vector2(100, 100);
            // The draw list still holds the geometry of the old size, so another step is needed
            // before it is measured.
            host.Step();
        }
        var area = Quads(sprite.Texture).Sum(Area);

        // For example, a horizontal fill of 0.3 covers 200 × 100 × 0.3 = 6000, and a radial fill
        // of 0.125 covers 100 × 100 × 0.125 = 1250.
        Assert.Equal(image.Rect.Width * image.Rect.Height * amount, area, 0);
    }

    [Fact]
    public void TiledRepeatsAtNativeSize()
    {
        var sprite = SpriteFactory.Circle(64, Color.White);
        Add(sprite, ImageType.Tiled);
        host.Step();

        var quads = Quads(sprite.Texture);

        // Tiles of 64 need 200 / 64 = 3.1, so 4 columns, and 100 / 64 = 1.6, so 2 rows. The area
        // below shows that the last column and row are cut at the edge.
        Assert.Equal(4 * 2, quads.Count);
        Assert.Equal(200 * 100, quads.Sum(Area), 1);
    }

    [Fact]
    public void MainTextureOffsetAndScalePickADigitOfAStrip()
    {
        var strip = new Texture(100, 10);
        var image = Add(new Sprite(strip), ImageType.Simple);
        image.Material = new Material();
        // A scale of 0.1 shows a tenth of the strip and the offset of 0.7 picks where it starts,
        // so U runs from 0.7 to 0.8.
        image.Material.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(0.1f, 1));
        image.Material.SetTextureOffset(Material.MAIN_TEXTURE, new Vector2(0.7f, 0));
        host.Step();

        var quad = Assert.Single(Quads(strip));

        Assert.Equal(0.7f, quad[0].Uv.X, 4);
        Assert.Equal(0.8f, quad[2].Uv.X, 4);
    }

    [Fact]
    public void GroupAlphaMultipliesAndZeroAlphaDrawsNothing()
    {
        var sprite = SpriteFactory.Circle(8, Color.White);
        var image = Add(sprite, ImageType.Simple);
        image.Color = Color.White.WithAlpha(0.5f);
        host.Root.CanvasGroup = new CanvasGroup { Alpha = 0.5f };
        host.Step();
        Assert.Equal(0.25f, Quads(sprite.Texture)[0][0].Color.A, 3);

        host.Root.CanvasGroup.Alpha = 0;
        host.Step();
        // At zero alpha the quads are left out altogether, not drawn transparent.
        Assert.Empty(Quads(sprite.Texture));
    }
}
