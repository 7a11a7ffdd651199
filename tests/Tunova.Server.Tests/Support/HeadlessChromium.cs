using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// Headless Chromium driven by ChromeDriver, both found on PATH or named by "TUNOVA_CHROMIUM" and
/// "TUNOVA_CHROMEDRIVER", with a fresh profile and nothing that reaches past the machine. Dispose to quit.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    private readonly string profile;

    public HeadlessChromium(int width = 1400, int height = 1000)
    {
        var browser = Find("TUNOVA_CHROMIUM", "chromium", "chromium-browser");
        var driver = Find("TUNOVA_CHROMEDRIVER", "chromedriver");
        profile = Path.Combine(Path.GetTempPath(), "tunova-chromium-" + Guid.NewGuid().ToString("N"));
        var options = new ChromeOptions { BinaryLocation = browser };
        options.AddArguments("--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, $"--window-size={width},{height}");
        // Chromium will not start as root with its sandbox; nobody else needs it off. On Unix this is geteuid() == 0.
        if (Environment.IsPrivilegedProcess) options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public ChromeDriver Driver { get; }

    /// <summary>Saves what the page shows as a PNG under the test output's "screenshots" folder; returns its path.</summary>
    public string Screenshot(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        Driver.GetScreenshot().SaveAsFile(path);
        return path;
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try
        {
            Directory.Delete(profile, true);
        }
        catch (IOException)
        {
            // The browser may still be closing its files; the temporary folder is cleaned by the system.
        }
    }

    private static string Find(string setting, params string[] names)
    {
        if (Environment.GetEnvironmentVariable(setting) is { Length: > 0 } named) return named;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            foreach (var name in names)
                if (folder.Length > 0 && File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        throw new InvalidOperationException($"{names[0]} is not on PATH and {setting} is not set: install Debian's chromium and chromium-driver.");
    }
}
