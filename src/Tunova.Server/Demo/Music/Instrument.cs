namespace Tunova.Server.Demo.Music;

/// <summary>The voices of a demo song.</summary>
public enum Instrument
{
    Kick,
    Snare,
    HiHat,
    OpenHat,
    Bass,
    Lead,
    Pad,
}
