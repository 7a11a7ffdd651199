namespace Tunova.Server.Demo;

/// <summary>An artist of the generated demo catalogue.</summary>
/// <param name="Key">Stable key of the artist inside the catalogue (ids are assigned by the database).</param>
/// <param name="ProfilePicture">Path of the profile picture, relative to the files folder.</param>
public sealed record DemoArtist(string Key, string Name, string Description, string ProfilePicture);

/// <summary>A track of the generated demo catalogue, with its files relative to the files folder.</summary>
/// <param name="Key">Stable key of the track inside the catalogue.</param>
/// <param name="ArtistKey">Key of its <see cref="DemoArtist"/>.</param>
/// <param name="LengthSeconds">Length of the full audio in seconds.</param>
/// <param name="Levels">Chart level of easy, normal and hard, in that order.</param>
/// <param name="Patterns">Pattern file of easy, normal and hard, in that order.</param>
/// <param name="NoteCounts">Judgeable units (taps + 2 × long notes) of easy, normal and hard.</param>
/// <param name="Price">Price in Vyn; 0 for a free track.</param>
/// <param name="IsTutorial">The tutorial track played on first run.</param>
public sealed record DemoTrack(
    string Key,
    string ArtistKey,
    string Title,
    string Genre,
    string Mood,
    float Bpm,
    float LengthSeconds,
    int[] Levels,
    string Audio,
    string Preview,
    string Cover,
    string BlurredCover,
    string Thumbnail,
    string[] Patterns,
    int[] NoteCounts,
    int Price,
    bool IsTutorial);

/// <summary>The whole generated demo catalogue.</summary>
public sealed record DemoCatalogue(IReadOnlyList<DemoArtist> Artists, IReadOnlyList<DemoTrack> Tracks);
