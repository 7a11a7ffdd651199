using Tunova.Desktop.Gallery;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Raylib;
using Tunova.Engine.Reactive;

namespace Tunova.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Tunova: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return 2;
        }

        var config = new EngineConfig();
        var (width, height) = options.Window ?? (config.DefaultWindowWidth, config.DefaultWindowHeight);
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(width, height, "Tunova");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Tunova cannot start: {e.Message}");
            return 1;
        }
        using (backend)
        {
            var loop = new FrameLoop(backend, config, Font.LoadFor(config));
            ReactiveSetup.InstallDefaults(loop);
            // Until the game's own screens arrive, the window shows every kind of view.
            loop.Root.Add(new GalleryScreen()).Stretch();
            var timer = new CommandLineTimer(loop, backend, options);
            loop.Content = timer;
            loop.Run();
            return timer.ScreenshotFailed ? 1 : 0;
        }
    }
}
