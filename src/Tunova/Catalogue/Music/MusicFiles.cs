namespace Tunova.UI;

/// <summary>One audio file offered by the picker: its full path, its path below the music folder, its size in bytes.</summary>
public sealed record MusicFile(string Path, string Name, long Size);

/// <summary>
/// The player's audio files on disk: those under the music folder for the picker (bounded in count and depth, so a
/// huge or looping folder tree cannot stall the game), and the checks a typed path passes before it is sent.
/// </summary>
public static class MusicFiles
{
    /// <summary>The extensions the service charts.</summary>
    public static readonly string[] EXTENSIONS = [".mp3", ".ogg", ".wav"];

    /// <summary>The largest file the service takes, in bytes.</summary>
    public const long MAX_SIZE = 200L * 1024 * 1024;

    /// <summary>How many files the picker lists at most.</summary>
    public const int MAX_FILES = 500;

    /// <summary>How many folders deep below the music folder the picker looks.</summary>
    public const int MAX_DEPTH = 6;

    /// <summary>How many entries the listing looks at, audio or not, before it stops.</summary>
    public const int MAX_ENTRIES = 20000;

    /// <summary>The environment variable that names another music folder (a test's, or a player's choice).</summary>
    public const string FOLDER_VARIABLE = "TUNOVA_MUSIC_DIR";

    /// <summary>The music folder: the one <see cref="FOLDER_VARIABLE"/> names, else the XDG music directory, else ~/Music.</summary>
    public static string Root()
    {
        if (Environment.GetEnvironmentVariable(FOLDER_VARIABLE) is { Length: > 0 } folder)
        {
            return folder;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return XdgMusicDir(home) ?? System.IO.Path.Combine(home, "Music");
    }

    /// <summary>
    /// The audio files below <paramref name="root"/>, sorted by their path below it; none when the folder is missing.
    /// Folders that cannot be read and links to folders are passed over.
    /// </summary>
    public static List<MusicFile> List(string root, int maxFiles = MAX_FILES, int maxDepth = MAX_DEPTH)
    {
        var found = new List<MusicFile>();
        if (!Directory.Exists(root))
        {
            return found;
        }
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = maxDepth,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint | FileAttributes.Hidden | FileAttributes.System,
        };
        foreach (var path in Directory.EnumerateFiles(root, "*", options).Take(MAX_ENTRIES))
        {
            if (!IsAudioName(path))
            {
                continue;
            }
            try
            {
                found.Add(new MusicFile(path, System.IO.Path.GetRelativePath(root, path), new FileInfo(path).Length));
            }
            catch (IOException)
            {
                // Gone between listing and reading: not offered.
                continue;
            }
            if (found.Count >= maxFiles)
            {
                break;
            }
        }
        found.Sort((x, y) => string.Compare(x.Name, y.Name, StringComparison.OrdinalIgnoreCase));
        return found;
    }

    /// <summary>Why <paramref name="path"/> cannot be sent, as a localization key; null when it can.</summary>
    public static string? Refusal(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return "popup.addmusic.error.notfile";
        }
        if (!IsAudioName(path))
        {
            return "popup.addmusic.error.notaudio";
        }
        return new FileInfo(path).Length > MAX_SIZE ? "popup.addmusic.error.toobig" : null;
    }

    /// <summary>A typed path as a full path: "~" is the home folder, a relative path lies below the music folder.</summary>
    public static string Resolve(string typed)
    {
        var text = typed.Trim().Trim('"');
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal))
        {
            text = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + text[1..];
        }
        return text.Length == 0 ? "" : System.IO.Path.GetFullPath(text, Root());
    }

    /// <summary>A size for people: "3.4 MB", "812 KB".</summary>
    public static string SizeText(long bytes) =>
        bytes >= 1024 * 1024
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} MB", bytes / (1024.0 * 1024))
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0} KB", Math.Ceiling(bytes / 1024.0));

    private static bool IsAudioName(string path) =>
        EXTENSIONS.Contains(System.IO.Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    // XDG_MUSIC_DIR="$HOME/Music" in ~/.config/user-dirs.dirs (or $XDG_CONFIG_HOME).
    private static string? XdgMusicDir(string home)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xdg ? xdg : System.IO.Path.Combine(home, ".config");
        var file = System.IO.Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                var text = line.Trim();
                if (!text.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
                {
                    continue;
                }
                var value = text["XDG_MUSIC_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                // A music folder set to the home folder itself means "none" to the XDG tools.
                return value.Length == 0 || value.TrimEnd('/') == home.TrimEnd('/') ? null : value;
            }
        }
        catch (IOException)
        {
            return null;
        }
        return null;
    }
}
