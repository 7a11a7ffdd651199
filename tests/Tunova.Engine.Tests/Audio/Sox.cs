using System.Diagnostics;

namespace Tunova.Engine.Tests.Audio;

/// <summary>
/// Makes Ogg Vorbis and MP3 fixtures at test time with sox (Debian packages sox and
/// libsox-fmt-all), as the repository carries no binary audio.
/// </summary>
internal static class Sox
{
    public const string SKIP_REASON = "needs sox with its MP3 and Ogg formats (Debian packages sox libsox-fmt-all)";

    public static bool IsInstalled { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "sox")));

    /// <summary>A sine tone of the given shape, encoded by file extension (".ogg", ".mp3").</summary>
    public static byte[] Tone(string extension, float seconds, int sampleRate, int channels, float frequency) =>
        Run(extension, ["-n", "-r", $"{sampleRate}", "-c", $"{channels}"], ["synth", $"{seconds}", "sine", $"{frequency}"]);

    // sox with the arguments before and after the name of a new file of the extension, which it makes.
    private static byte[] Run(string extension, string[] before, string[] after)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tunova-{Guid.NewGuid():N}{extension}");
        try
        {
            var start = new ProcessStartInfo("sox") { RedirectStandardError = true };
            foreach (var arg in (string[])[.. before, path, .. after])
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"sox failed: {error}");
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A WAV file's audio encoded by file extension (".ogg").</summary>
    public static byte[] Encode(byte[] wavBytes, string extension)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"tunova-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(wav, wavBytes);
            return Run(extension, [wav], []);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>The bytes behind an ID3v2.3 tag holding a title, as tagged downloads start.</summary>
    public static byte[] WithId3Tag(byte[] mp3)
    {
        byte[] title = [0, .. "Tunova test tone"u8];
        byte[] frame = [.. "TIT2"u8, 0, 0, 0, (byte)title.Length, 0, 0, .. title];
        int size = frame.Length + 100; // with padding
        byte[] header = [.. "ID3"u8, 3, 0, 0, (byte)((size >> 21) & 0x7F), (byte)((size >> 14) & 0x7F), (byte)((size >> 7) & 0x7F), (byte)(size & 0x7F)];
        return [.. header, .. frame, .. new byte[100], .. mp3];
    }
}
