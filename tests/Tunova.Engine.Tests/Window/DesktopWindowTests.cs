/*
 * Starts the built desktop executable under xvfb-run, lets it save a screenshot and exit, and
 * judges from the pixels whether anything was drawn. The attribute skips the test where no virtual
 * display can be had, and FindOnPath serves both that check and the launch. RunDesktop relies on
 * the attribute having found xvfb-run, and on DesktopAssembly to locate an executable that has
 * already been built.
 */
using System.Diagnostics;
using Tunova.Engine.Graphics;

namespace Tunova.Engine.Tests.Window;

/// <summary>A fact that needs a display server; skipped with the reason when xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || DesktopWindowTests.FindOnPath("xvfb-run") == null)
        {
            Skip = "xvfb-run is not installed (Debian package xvfb), so the window cannot be opened here";
        }
    }
}

/// <summary>The real window, started as a child process (a window must own the main thread of its process).</summary>
public class DesktopWindowTests
{
    [XvfbFact]
    public void TheGalleryWindowDrawsAScreenshotThatIsNotBlank()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"tunova-gallery-{Guid.NewGuid():N}.png");
        // A data folder of its own: the player's folder is neither touched nor read, whatever an earlier build left there.
        var dataDir = Directory.CreateTempSubdirectory("tunova-window-").FullName;
        try
        {
            // The screenshot is due at 1 second and the exit at 1.5, so the picture is taken
            // before the window closes.
            var (exitCode, output) = RunDesktop("--data-dir", dataDir, "--window", "540x960", "--screenshot", shot, "--screenshot-after", "1", "--exit-after", "1.5");

            Assert.True(exitCode == 0, $"the desktop executable exited with {exitCode}:\n{output}");
            var image = ImageDecoder.TryDecode(File.ReadAllBytes(shot), out var error);
            Assert.True(image != null, error);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            var lit = 0;
            // Each pixel takes four bytes; the fourth is left out, so colours that differ only
            // there count as one.
            for (var i = 0; i < image.Pixels.Length; i += 4)
            {
                var (r, g, b) = (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
                colours.Add(r << 16 | g << 8 | b);
                // The three channels can add up to 765, so 120 passes over black and very dark
                // pixels.
                if (r + g + b > 120)
                {
                    lit++;
                }
            }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
            // One pixel in fifty must be bright: for 540 by 960 that is more than 10368.
            Assert.True(lit > image.Width * image.Height / 50, $"only {lit} bright pixels: nothing much was drawn");
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that never wrote its screenshot still
            // reports its own failure.
            File.Delete(shot);
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// Takes the first match in PATH order, or null when no folder holds the program.
    /// </summary>
    internal static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    private static (int ExitCode, string Output) RunDesktop(params string[] args)
    {
        var start = new ProcessStartInfo(FindOnPath("xvfb-run")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -a picks a free display number and -s hands the next item to the X server. ArgumentList
        // keeps that item, spaces included, as one argument.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopAssembly() })
        {
            start.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Makes Mesa render in software, so no graphics card is needed.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs. If they were left until after the wait, a
        // full pipe could block the child and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // xvfb-run starts further processes, and killing it alone could leave them running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop executable did not exit within two minutes");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    // The executable is built next to its own project; this test's output folder names the configuration.
    private static string DesktopAssembly()
    {
        // For an output folder such as bin/Debug/net, the folder's own name is the framework and
        // its parent's name the configuration. Both are reused in the path below.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent!.Name;
        var root = here;
        // Climbs until a folder holds the solution file; root becomes null when the top of the
        // file system is passed.
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tunova.slnx")))
        {
            root = root.Parent;
        }
        Assert.NotNull(root);
        var path = Path.Combine(root.FullName, "src", "Tunova.Desktop", "bin", configuration, here.Name, "Tunova.Desktop.dll");
        Assert.True(File.Exists(path), $"the desktop executable is not built at {path}");
        return path;
    }
}
