/*
 * Turns the plans of tracks, artists and banners into PNG files under the catalogue folder. Each
 * public method derives a generator from the seed and the plan's key, has the shared painter make
 * a canvas, and passes it to the private Write, which encodes and disposes it.
 * DemoCatalogueGenerator calls one instance from several parallel work items.
 */
using System.Buffers;
using Tunova.Server.Demo.Art;

namespace Tunova.Server.Demo;

/// <summary>Paints and writes the pictures of tracks, artists and banners.</summary>
public sealed class DemoArtWriter
{
    private const int THUMBNAIL_SIZE = 256;
    private const int SMALL_THUMBNAIL_SIZE = 128;

    private readonly CoverPainter painter;

    public DemoArtWriter(TypeSetter type, ArrayPool<float> pool)
    {
        painter = new CoverPainter(type, pool);
    }

    /// <summary>Cover, blurred cover and the 256 and 128 pixel thumbnails of a track.</summary>
    public void WriteCovers(DemoTrackPlan plan, int seed, string folder)
    {
        // Called anew for each picture, so every size starts from the same seed and key. A single
        // generator passed along would already be advanced by the cover, and the thumbnails would
        // get other draws.
        SeededRandom Random() => SeededRandom.For(seed, "cover/" + plan.Key);
        Write(folder, DemoPaths.Cover(plan.Key), painter.PaintCover(plan.Title, Random(), CoverPainter.COVER_SIZE));
        Write(folder, DemoPaths.BlurredCover(plan.Key), painter.PaintBlurredCover(Random(), CoverPainter.COVER_SIZE));
        Write(folder, DemoPaths.Thumbnail(plan.Key), painter.PaintCover(plan.Title, Random(), THUMBNAIL_SIZE));
        Write(folder, DemoPaths.SmallThumbnail(plan.Key), painter.PaintCover(plan.Title, Random(), SMALL_THUMBNAIL_SIZE));
    }

    /// <summary>Profile picture and page background of an artist.</summary>
    public void WriteArtist(DemoArtistPlan plan, int seed, string folder)
    {
        Write(folder, DemoPaths.ProfilePicture(plan.Key), painter.PaintPortrait(plan.Name, SeededRandom.For(seed, "portrait/" + plan.Key)));
        Write(folder, DemoPaths.Background(plan.Key), painter.PaintBanner(plan.Name, null, SeededRandom.For(seed, "background/" + plan.Key),
            CoverPainter.BANNER_WIDTH, CoverPainter.BANNER_HEIGHT));
    }

    /// <summary>A banner and its half-size version.</summary>
    public void WriteBanner(DemoBannerPlan plan, int seed, string folder)
    {
        // As with covers, both sizes start from an identical generator.
        SeededRandom Random() => SeededRandom.For(seed, "banner/" + plan.Key);
        Write(folder, DemoPaths.Banner(plan.Key), painter.PaintBanner(plan.Title, plan.Content, Random(), CoverPainter.BANNER_WIDTH, CoverPainter.BANNER_HEIGHT));
        Write(folder, DemoPaths.MiniBanner(plan.Key), painter.PaintBanner(plan.Title, plan.Content, Random(), CoverPainter.BANNER_WIDTH / 2, CoverPainter.BANNER_HEIGHT / 2));
    }

    private static void Write(string folder, string relative, Canvas picture)
    {
        // The canvas belongs to this method once passed in: it is disposed even when encoding or
        // file creation throws, so callers must not use it afterwards.
        using (picture)
        {
            DemoPaths.Write(folder, relative, s => PngWriter.Write(s, picture));
        }
    }
}
