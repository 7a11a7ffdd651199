using Tunova.Engine.Audio;

namespace Tunova.UI;

/// <summary>The shell's sounds, made by code: two button sounds and two short looping arpeggios for the menus and the login screen.</summary>
public static class ShellSounds
{
    // Chords as MIDI note numbers, one a bar.
    private static readonly int[][] MENU_CHORDS = [[57, 60, 64, 69], [53, 57, 60, 65], [48, 52, 55, 60], [55, 59, 62, 67]];
    private static readonly int[][] LOGIN_CHORDS = [[50, 57, 62, 66], [47, 54, 59, 62], [43, 50, 55, 59], [45, 52, 57, 61]];

    public static PcmAudio ButtonClick() => new ToneClipBuilder(0.08f).AddTone(0, 0.06f, 1320, 0.35f).Build();

    public static PcmAudio ButtonPlay() => new ToneClipBuilder(0.3f).AddTone(0, 0.12f, 880, 0.35f).AddTone(0.08f, 0.2f, 1320, 0.3f).Build();

    public static PcmAudio MenuMusic() => Arpeggio(MENU_CHORDS, 96);

    public static PcmAudio LoginMusic() => Arpeggio(LOGIN_CHORDS, 84);

    /// <summary>Each chord for a bar of four beats, its notes rising in eighths over a held root an octave down.</summary>
    private static PcmAudio Arpeggio(int[][] chords, float bpm)
    {
        var eighth = 30f / bpm;
        var bar = eighth * 8;
        var builder = new ToneClipBuilder(bar * chords.Length);
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            var start = c * bar;
            builder.AddTone(start, bar, Frequency(chord[0] - 12), 0.18f);
            for (var i = 0; i < 8; i++)
            {
                builder.AddTone(start + i * eighth, eighth * 1.8f, Frequency(chord[i % chord.Length] + (i >= 4 ? 12 : 0)), 0.12f);
            }
        }
        return builder.Build();
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2, (midiNote - 69) / 12f);
}
