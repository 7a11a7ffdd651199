using Tunova.Server.Demo.Art;

namespace Tunova.Server.Demo;

/// <summary>Paints and writes the pictures of tracks, artists and banners.</summary>
public static class DemoArtWriter
{
    private const int BLUR_RADIUS = 10;

    /// <summary>Cover, blurred cover and the 256 and 128 pixel thumbnails of a track.</summary>
    public static void WriteCovers(DemoTrackPlan plan, int seed, string folder)
    {
        var cover = CoverPainter.PaintCover(plan.Title, SeededRandom.For(seed, "cover/" + plan.Key));
        DemoPaths.Write(folder, DemoPaths.Cover(plan.Key), s => PngWriter.Write(s, cover));
        var blurred = ImageBlur.Blur(cover, BLUR_RADIUS);
        DemoPaths.Write(folder, DemoPaths.BlurredCover(plan.Key), s => PngWriter.Write(s, blurred));
        var thumbnail = ImageScaler.Shrink(cover, 2);
        DemoPaths.Write(folder, DemoPaths.Thumbnail(plan.Key), s => PngWriter.Write(s, thumbnail));
        var small = ImageScaler.Shrink(thumbnail, 2);
        DemoPaths.Write(folder, DemoPaths.SmallThumbnail(plan.Key), s => PngWriter.Write(s, small));
    }

    /// <summary>Profile picture and page background of an artist.</summary>
    public static void WriteArtist(DemoArtistPlan plan, int seed, string folder)
    {
        var portrait = CoverPainter.PaintPortrait(plan.Name, SeededRandom.For(seed, "portrait/" + plan.Key));
        DemoPaths.Write(folder, DemoPaths.ProfilePicture(plan.Key), s => PngWriter.Write(s, portrait));
        var background = CoverPainter.PaintBanner(plan.Name, null, SeededRandom.For(seed, "background/" + plan.Key));
        DemoPaths.Write(folder, DemoPaths.Background(plan.Key), s => PngWriter.Write(s, background));
    }

    /// <summary>A banner and its half-size version.</summary>
    public static void WriteBanner(DemoBannerPlan plan, int seed, string folder)
    {
        var banner = CoverPainter.PaintBanner(plan.Title, plan.Content, SeededRandom.For(seed, "banner/" + plan.Key));
        DemoPaths.Write(folder, DemoPaths.Banner(plan.Key), s => PngWriter.Write(s, banner));
        var mini = ImageScaler.Shrink(banner, 2);
        DemoPaths.Write(folder, DemoPaths.MiniBanner(plan.Key), s => PngWriter.Write(s, mini));
    }
}
