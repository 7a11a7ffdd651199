namespace Tunova.Server.Demo;

/// <summary>Where each file of the demo catalogue lives, relative to the catalogue folder (always with '/').</summary>
public static class DemoPaths
{
    public const string MANIFEST = "catalogue.json";

    /// <summary>Held while a service checks or makes the catalogue, so two services sharing a folder take turns.</summary>
    public const string LOCK = "catalogue.lock";

    /// <summary>The folders the generator owns; it empties them before it writes a new catalogue.</summary>
    public static readonly string[] FOLDERS = ["tracks", "artists", "banners"];

    public static readonly string[] DIFFICULTY_NAMES = ["easy", "normal", "hard"];

    public static string Audio(string track) => $"tracks/{track}/audio.wav";

    public static string Preview(string track) => $"tracks/{track}/preview.wav";

    public static string Pattern(string track, int difficulty) => $"tracks/{track}/{DIFFICULTY_NAMES[difficulty]}.json";

    public static string Cover(string track) => $"tracks/{track}/cover.png";

    public static string BlurredCover(string track) => $"tracks/{track}/cover_blurred.png";

    public static string Thumbnail(string track) => $"tracks/{track}/thumbnail_256.png";

    public static string SmallThumbnail(string track) => $"tracks/{track}/thumbnail_128.png";

    public static string ProfilePicture(string artist) => $"artists/{artist}/profile.png";

    public static string Background(string artist) => $"artists/{artist}/background.png";

    public static string Banner(string banner) => $"banners/{banner}.png";

    public static string MiniBanner(string banner) => $"banners/{banner}_mini.png";

    /// <summary>Writes a file of the catalogue, creating its folder.</summary>
    public static void Write(string folder, string relative, Action<Stream> write)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        write(stream);
    }
}
