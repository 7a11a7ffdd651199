using System.Diagnostics;
using Tunova.Engine.Audio;

namespace Tunova.Engine.Tests.Audio;

/// <summary>Encodes MP3 fixtures at test time with the lame encoder (Debian package lame), which writes the Info frame unless told not to.</summary>
internal static class Lame
{
    public const string SKIP_REASON = "needs the lame encoder (Debian package lame)";

    public static bool IsInstalled { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "lame")));

    /// <summary>The audio encoded with lame's <paramref name="options"/> ("-t" leaves the Info frame out).</summary>
    public static byte[] Encode(PcmAudio pcm, params string[] options)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"tunova-{Guid.NewGuid():N}.wav");
        var mp3 = Path.ChangeExtension(wav, ".mp3");
        try
        {
            File.WriteAllBytes(wav, WavEncoder.Encode(pcm));
            var start = new ProcessStartInfo("lame") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in (string[])["--quiet", .. options, wav, mp3])
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"lame failed: {error}");
            return File.ReadAllBytes(mp3);
        }
        finally
        {
            File.Delete(wav);
            File.Delete(mp3);
        }
    }
}
