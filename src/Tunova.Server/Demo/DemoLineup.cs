/*
 * Holds three fixed tables that DemoCatalogueGenerator filters: it selects tracks first, then
 * keeps the artists those tracks name and the banners whose target survived. Keys tie the tables
 * together, and they also form file paths and the names that random generators are derived from,
 * so renaming one moves its files and changes its music or pictures. A manifest is compared by
 * format version and options, not by these tables, so an edit here reaches existing folders only
 * when DemoManifest.FORMAT_VERSION is raised.
 */
using Tunova.Server.Demo.Music;

namespace Tunova.Server.Demo;

/// <summary>
/// Who and what the demo catalogue holds. Names, tempos and prices are fixed here so the
/// catalogue reads the same for everyone; melodies, charts and pictures come from the seed.
/// </summary>
public static class DemoLineup
{
    /// <summary>
    /// Keys must be unique, since two equal ones would have parallel work items writing the same
    /// picture files. An artist that no selected track names is left out: with a TrackLimit of 2,
    /// only nova-pulse and tunova-studio remain.
    /// </summary>
    public static IReadOnlyList<DemoArtistPlan> Artists { get; } =
    [
        new("nova-pulse", "Nova Pulse", "A synth duo painting night drives in neon and analogue haze."),
        new("kite-harbor", "Kite Harbor", "A four-piece from the coast: bright guitars, big choruses."),
        new("mira-lo", "Mira Lo", "Beats for rainy afternoons, warm keys and lazy drums."),
        new("circuit-fox", "Circuit Fox", "Fast chip melodies over breakneck breaks."),
        new("sol-avenue", "Sol Avenue", "House and funk for the golden hour."),
        new("tunova-studio", "Tunova Studio", "The in-house studio, making first steps easy."),
    ];

    /// <summary>
    /// Order matters, because TrackLimit takes regular tracks from the top and the tutorial is then
    /// appended whatever the limit: a limit of 3 gives neon-rain, midnight-drive, starlight-run and
    /// first-steps. Each ArtistKey must match an entry of Artists, or the track is listed without
    /// its artist. MaxSeconds can only shorten a length given here: neon-rain's 96 becomes 20 under
    /// a maximum of 20, and stays 96 under 200.
    /// </summary>
    public static IReadOnlyList<DemoTrackPlan> Tracks { get; } =
    [
        new("neon-rain", "nova-pulse", "Neon Rain", "Synthwave", "Dreamy", 104, null,
            new(DrumGroove.FourOnFloor, BassPattern.Octaves, Waveform.Saw, Waveform.Saw, ScaleKind.Minor, 69, 0, 0.4), 96, 0),
        new("midnight-drive", "nova-pulse", "Midnight Drive", "Synthwave", "Dark", 118, null,
            new(DrumGroove.Backbeat, BassPattern.Eighths, Waveform.Saw, Waveform.Pulse, ScaleKind.Dorian, 62, 0, 0.5), 100, 150),
        new("starlight-run", "nova-pulse", "Starlight Run", "Electronic", "Energetic", 128, 136,
            new(DrumGroove.FourOnFloor, BassPattern.Offbeat, Waveform.Square, Waveform.Saw, ScaleKind.Minor, 65, 0, 0.6), 104, 200, SalePrice: 120),
        new("paper-planes", "kite-harbor", "Paper Planes", "Pop", "Happy", 112, null,
            new(DrumGroove.Backbeat, BassPattern.Eighths, Waveform.Triangle, Waveform.Square, ScaleKind.Major, 67, 0, 0.45), 92, 0),
        new("harbor-lights", "kite-harbor", "Harbor Lights", "Rock", "Uplifting", 140, null,
            new(DrumGroove.Backbeat, BassPattern.Eighths, Waveform.Saw, Waveform.Saw, ScaleKind.Mixolydian, 64, 0, 0.55), 98, 150, IsPremiumTrial: true),
        new("open-road", "kite-harbor", "Open Road", "Rock", "Energetic", 156, null,
            new(DrumGroove.Breakbeat, BassPattern.Eighths, Waveform.Square, Waveform.Pulse, ScaleKind.Major, 62, 0, 0.6), 100, 250),
        new("rainy-window", "mira-lo", "Rainy Window", "Lo-fi", "Chill", 86, null,
            new(DrumGroove.HalfTime, BassPattern.Sustained, Waveform.Sine, Waveform.Triangle, ScaleKind.Dorian, 63, 0.25, 0.25), 88, 0),
        new("slow-steam", "mira-lo", "Slow Steam", "Hip-hop", "Melancholic", 92, null,
            new(DrumGroove.HalfTime, BassPattern.Walking, Waveform.Sine, Waveform.Square, ScaleKind.MinorPentatonic, 60, 0.3, 0.35), 90, 100, SalePrice: 50),
        new("velvet-hours", "mira-lo", "Velvet Hours", "Lo-fi", "Dreamy", 95, null,
            new(DrumGroove.HalfTime, BassPattern.Sustained, Waveform.Triangle, Waveform.Sine, ScaleKind.Major, 65, 0.2, 0.3), 84, 120, IsPremiumTrial: true),
        new("pixel-storm", "circuit-fox", "Pixel Storm", "Chiptune", "Energetic", 150, null,
            new(DrumGroove.Backbeat, BassPattern.Octaves, Waveform.Pulse, Waveform.Square, ScaleKind.Minor, 69, 0, 0.8), 95, 200),
        new("byte-runner", "circuit-fox", "Byte Runner", "Drum & Bass", "Energetic", 172, null,
            new(DrumGroove.TwoStep, BassPattern.Sustained, Waveform.Saw, Waveform.Pulse, ScaleKind.HarmonicMinor, 66, 0, 0.7), 100, 300),
        new("overclock", "circuit-fox", "Overclock", "Drum & Bass", "Dark", 174, null,
            new(DrumGroove.TwoStep, BassPattern.Octaves, Waveform.Square, Waveform.Saw, ScaleKind.Minor, 64, 0, 0.9), 96, 300, SalePrice: 200),
        new("golden-hour", "sol-avenue", "Golden Hour", "House", "Happy", 124, null,
            new(DrumGroove.FourOnFloor, BassPattern.Offbeat, Waveform.Saw, Waveform.Square, ScaleKind.Mixolydian, 67, 0.1, 0.45), 100, 0),
        new("sunday-strut", "sol-avenue", "Sunday Strut", "Funk", "Groovy", 108, null,
            new(DrumGroove.Breakbeat, BassPattern.Walking, Waveform.Square, Waveform.Pulse, ScaleKind.Dorian, 64, 0.2, 0.5), 94, 150),
        new("first-steps", "tunova-studio", "First Steps", "Pop", "Happy", 84, null,
            new(DrumGroove.Backbeat, BassPattern.Sustained, Waveform.Sine, Waveform.Triangle, ScaleKind.Major, 60, 0, 0), 40, 0, IsTutorial: true),
    ];

    /// <summary>
    /// The action type "artist" is looked up among the selected artists and any other type among
    /// the selected tracks; a banner whose key is not found is dropped silently. With a TrackLimit
    /// of 2, starlight-sale and circuit-fox disappear, while welcome stays because its target is
    /// the tutorial.
    /// </summary>
    public static IReadOnlyList<DemoBannerPlan> Banners { get; } =
    [
        new("welcome", "Welcome to Tunova", "Start with First Steps", "product", "first-steps"),
        new("starlight-sale", "Starlight Run", "On sale this week", "product", "starlight-run"),
        new("circuit-fox", "Circuit Fox", "Fast chips, fast fingers", "artist", "circuit-fox"),
    ];
}
