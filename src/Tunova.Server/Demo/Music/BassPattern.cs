namespace Tunova.Server.Demo.Music;

/// <summary>How the bass plays the root of each bar's chord.</summary>
public enum BassPattern
{
    Eighths,
    Offbeat,
    Sustained,
    Walking,
    Octaves,
}
