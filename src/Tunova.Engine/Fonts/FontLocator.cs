using System.Diagnostics;

namespace Tunova.Engine.Fonts;

/// <summary>A font file and the face within it.</summary>
public readonly record struct FontSource(string Path, int Index);

/// <summary>
/// Finds font files: the configured path first, then the platform's fonts (fontconfig on Linux, the Windows and
/// macOS font folders), then a face that covers Hangul and CJK as a fallback, then an emoji and symbol face that the
/// text engine can draw (an outline font; colour bitmap emoji fonts have no outlines and are passed over). Never
/// throws; an empty result means no font was found.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Candidates in order of preference: FirstExisting takes the first one present and ignores the
    /// rest.
    /// </summary>
    private static readonly string[] LinuxPrimary =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] LinuxCjk =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
    ];

    // Monochrome outline fonts with emoji and symbols, best coverage first (Debian: fonts-symbola, fonts-noto-core).
    private static readonly string[] LinuxSymbols =
    [
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        "/usr/share/fonts/truetype/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols-Regular.ttf",
    ];

    private static readonly string[] MacSymbols = ["/System/Library/Fonts/Supplemental/Apple Symbols.ttf", "/System/Library/Fonts/Apple Symbols.ttf"];

    private static readonly string[] WindowsSymbols = ["seguiemj.ttf", "seguisym.ttf"];

    // Code points a symbol face is tried on: the first it has must rasterise to something, or its glyphs are bitmaps.
    private static readonly int[] SymbolProbes = [0x1F600, 0x2605, 0x266A];

    private static readonly string[] MacPrimary = ["/System/Library/Fonts/Helvetica.ttc", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"];

    private static readonly string[] MacCjk = ["/System/Library/Fonts/AppleSDGothicNeo.ttc", "/System/Library/Fonts/Supplemental/AppleGothic.ttf"];

    /// <summary>
    /// Bare file names, unlike the Linux and macOS lists; Locate joins them to the system's font
    /// folder.
    /// </summary>
    private static readonly string[] WindowsPrimary = ["segoeui.ttf", "arial.ttf", "tahoma.ttf"];

    private static readonly string[] WindowsCjk = ["malgun.ttf", "msyh.ttc", "YuGothR.ttc", "gulim.ttc"];

    /// <summary>The fonts to load, primary first, the CJK fallback last.</summary>
    public static IReadOnlyList<FontSource> Locate(string? configuredPath = null)
    {
        var found = new List<FontSource>();
        if (!string.IsNullOrEmpty(configuredPath))
        {
            if (File.Exists(configuredPath))
            {
                found.Add(new FontSource(configuredPath, 0));
            }
            else
            {
                Log.Warning("font: the configured font \"{Path}\" does not exist; looking for platform fonts", configuredPath);
            }
        }
        if (OperatingSystem.IsWindows())
        {
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            AddFirstExisting(found, WindowsPrimary.Select(f => System.IO.Path.Combine(folder, f)));
            AddFirstExisting(found, WindowsCjk.Select(f => System.IO.Path.Combine(folder, f)));
            AddDistinct(found, FirstDrawable(WindowsSymbols.Select(f => System.IO.Path.Combine(folder, f))));
        }
        else if (OperatingSystem.IsMacOS())
        {
            AddFirstExisting(found, MacPrimary);
            AddFirstExisting(found, MacCjk);
            AddDistinct(found, FirstDrawable(MacSymbols));
        }
        else
        {
            AddDistinct(found, FontConfigMatch("sans-serif:lang=en") ?? FirstExisting(LinuxPrimary));
            AddDistinct(found, FontConfigMatch("sans-serif:lang=ko") ?? FirstExisting(LinuxCjk));
            var emoji = FontConfigMatch("emoji");
            AddDistinct(found, FirstDrawable(emoji is { } e ? [e.Path, .. LinuxSymbols] : LinuxSymbols));
        }
        if (found.Count == 0)
        {
            Log.Error("font: no font file was found on this system");
        }
        return found;
    }

    /// <summary>Asks fontconfig for the best file for a pattern; fixed arguments, no shell.</summary>
    private static FontSource? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("--format=%{file}\\n%{index}\\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length == 0 || !File.Exists(lines[0]))
            {
                return null;
            }
            var index = lines.Length > 1 && int.TryParse(lines[1], out var i) ? i : 0;
            return new FontSource(lines[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("font: fontconfig is not available ({Error}); trying the usual font folders", e.Message);
            return null;
        }
    }

    /// <summary>The first existing file whose first face draws emoji or symbols as outlines.</summary>
    private static FontSource? FirstDrawable(IEnumerable<string> paths)
    {
        foreach (var path in paths.Where(File.Exists).Distinct())
        {
            if (DrawsSymbols(path))
            {
                return new FontSource(path, 0);
            }
            Log.Info("font: \"{Path}\" has no outlines for emoji or symbols (a colour bitmap font?); not used", path);
        }
        return null;
    }

    /// <summary>Whether the face has one of the probe symbols and rasterises it to visible pixels.</summary>
    public static bool DrawsSymbols(string path)
    {
        try
        {
            var face = TrueTypeFace.FromFile(path);
            var probe = SymbolProbes.Select(face.GlyphIndex).FirstOrDefault(glyph => glyph != 0);
            return probe != 0 && face.Rasterize(probe, face.ScaleFor(32)).Coverage.Any(c => c > 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static FontSource? FirstExisting(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path))
            {
                // Noto CJK collections put the Korean face second.
                return new FontSource(path, path.EndsWith("NotoSansCJK-Regular.ttc", StringComparison.Ordinal) ? 1 : 0);
            }
        }
        return null;
    }

    private static void AddFirstExisting(List<FontSource> found, IEnumerable<string> paths) => AddDistinct(found, FirstExisting(paths));

    /// <summary>
    /// Ignores null, so callers can pass a failed search straight in. Equality covers path and
    /// index together: two faces of one collection file both stay.
    /// </summary>
    private static void AddDistinct(List<FontSource> found, FontSource? source)
    {
        if (source is { } s && !found.Contains(s))
        {
            found.Add(s);
        }
    }
}
