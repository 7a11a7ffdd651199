namespace Tunova.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The window arrives with the engine layer; until then the executable only says so.
        Console.WriteLine("Tunova: the game window is not available in this build yet.");
        return 0;
    }
}
