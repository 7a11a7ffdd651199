using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tunova.Benchmarks.Desktop;

/// <summary>
/// The yardstick of the desktop benchmarks: a bare Raylib-cs window of the game's size that clears and draws one line
/// of text at 60 frames a second, as the smallest program on the library does. Started as
/// `Tunova.Benchmarks --bare-window [--screenshot FILE]`; with a file it writes its first frame there and says so on
/// the console as the game does, so that both starts are timed to the same mark.
/// </summary>
public static class BareWindow
{
    public const string ARGUMENT = "--bare-window";

    public static void Run(IReadOnlyList<string> args)
    {
        var screenshot = args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "bare");
        SetTargetFPS(60);
        var first = true;
        while (!WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            DrawText("bare window", 20, 20, 20, Color.White);
            if (first && screenshot != null)
            {
                var image = LoadImageFromScreen();
                ExportImage(image, Path.GetFullPath(screenshot));
                UnloadImage(image);
                Console.WriteLine("screenshot written");
            }
            first = false;
            EndDrawing();
        }
        CloseWindow();
    }
}
