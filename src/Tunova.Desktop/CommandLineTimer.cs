using Tunova.Engine;
using Tunova.Engine.Raylib;

namespace Tunova.Desktop;

/// <summary>Takes the screenshot and quits at the times the command line asked for, by the engine clock; ticked every frame.</summary>
internal sealed class CommandLineTimer : IFrameTicker
{
    private readonly FrameLoop loop;
    private readonly RaylibBackend backend;
    private readonly DesktopOptions options;
    private bool screenshotRequested;

    public CommandLineTimer(FrameLoop loop, RaylibBackend backend, DesktopOptions options)
    {
        this.loop = loop;
        this.backend = backend;
        this.options = options;
        backend.ScreenshotTaken += (_, ok) => ScreenshotFailed |= !ok;
    }

    /// <summary>True when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    public void Update(float elapsedTime)
    {
        var now = loop.Clock.Time;
        if (options.ScreenshotPath is { } path && !screenshotRequested && now >= options.ScreenshotAfter)
        {
            screenshotRequested = true;
            backend.RequestScreenshot(path);
        }
        if (options.ExitAfter is { } exit && now >= exit)
        {
            loop.Quit();
        }
    }
}
