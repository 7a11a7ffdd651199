using System.Diagnostics;
using Tunova.Audio;

namespace Tunova.Server.Tests.Charting.Midi;

/// <summary>
/// Renders MIDI files to sound with fluidsynth and its General MIDI soundfont (Debian packages fluidsynth and
/// fluid-soundfont-gm), as fast as it can, in a temporary folder that is removed again.
/// </summary>
public static class MidiRenderer
{
    public const string SOUNDFONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    public const int SAMPLE_RATE = 44100;

    public static bool IsInstalled { get; } = File.Exists(SOUNDFONT) && (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "fluidsynth")));

    /// <summary>The piece as a 44.1 kHz stereo WAV file's bytes.</summary>
    public static byte[] Render(MidiFile piece)
    {
        var folder = Directory.CreateTempSubdirectory("tunova-midi-");
        try
        {
            var midi = Path.Combine(folder.FullName, "piece.mid");
            var wav = Path.Combine(folder.FullName, "piece.wav");
            File.WriteAllBytes(midi, piece.Write());
            var start = new ProcessStartInfo("fluidsynth") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-n", "-i", "-q", "-F", wav, "-T", "wav", "-r", $"{SAMPLE_RATE}", SOUNDFONT, midi })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0 && File.Exists(wav), $"fluidsynth failed: {error} {output.GetAwaiter().GetResult()}");
            return File.ReadAllBytes(wav);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>The interleaved samples of a WAV file, read by the decoder the service uses.</summary>
    public static (float[] Samples, int SampleRate, int Channels) Decode(byte[] wav)
    {
        var opened = AudioStreamReader.Open(wav);
        Assert.True(opened.Succeeded, opened.Error);
        using var reader = opened.Value!;
        var samples = new List<float>();
        var block = new float[8192 * reader.Channels];
        int read;
        while ((read = reader.Read(block, 0, block.Length)) > 0)
        {
            samples.AddRange(block.AsSpan(0, read));
        }

        return (samples.ToArray(), reader.SampleRate, reader.Channels);
    }
}
