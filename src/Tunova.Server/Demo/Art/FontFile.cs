namespace Tunova.Server.Demo.Art;

/// <summary>A font file the demo pictures are lettered with, and the face within it (a .ttc holds several).</summary>
public sealed class FontFile
{
    public string Path { get; set; } = "";

    public int Index { get; set; }
}
