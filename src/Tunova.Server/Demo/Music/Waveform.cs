namespace Tunova.Server.Demo.Music;

/// <summary>The oscillator shape of a pitched voice.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Pulse,
    Saw,
}
