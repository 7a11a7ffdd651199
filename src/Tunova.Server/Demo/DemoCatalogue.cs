namespace Tunova.Server.Demo;

/// <summary>An artist of the generated demo catalogue.</summary>
/// <param name="Key">Stable key of the artist inside the catalogue (ids are assigned by the database).</param>
/// <param name="ProfilePicture">Path of the profile picture (256×256 PNG), relative to the files folder.</param>
/// <param name="BackgroundImage">Path of the artist page's background (720×280 PNG), relative to the files folder.</param>
public sealed record DemoArtist(string Key, string Name, string Description, string ProfilePicture, string BackgroundImage);

/// <summary>A track of the generated demo catalogue, with its files relative to the files folder.</summary>
/// <param name="Key">Stable key of the track inside the catalogue.</param>
/// <param name="ArtistKey">Key of its <see cref="DemoArtist"/>.</param>
/// <param name="Bpm">Tempo at the start of the track, in beats per minute.</param>
/// <param name="LengthSeconds">Length of the full audio in seconds.</param>
/// <param name="Levels">Chart level of easy, normal and hard, in that order.</param>
/// <param name="Audio">Full audio: mono 16-bit PCM WAV at 16 kHz.</param>
/// <param name="Preview">A 15 s excerpt of the audio with short fades, same format.</param>
/// <param name="Cover">Cover, 512×512 PNG.</param>
/// <param name="BlurredCover">The cover blurred, 512×512 PNG.</param>
/// <param name="Thumbnail">The cover at 256×256, PNG.</param>
/// <param name="Patterns">Pattern file of easy, normal and hard, in that order.</param>
/// <param name="NoteCounts">Judgeable units (taps + 2 × long notes) of easy, normal and hard.</param>
/// <param name="Price">Price in Vyn; 0 for a free track.</param>
/// <param name="IsTutorial">The tutorial track played on first run.</param>
/// <param name="SmallThumbnail">The cover at 128×128, PNG.</param>
/// <param name="SalePrice">Reduced price in Vyn while the track is on sale; null when it is not on sale.</param>
/// <param name="IsPremiumTrial">Premium members may play the track without buying it (a premium trial).</param>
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
    bool IsTutorial,
    string SmallThumbnail,
    int? SalePrice,
    bool IsPremiumTrial);

/// <summary>A banner of the home screen's carousel.</summary>
/// <param name="Image">The banner, 720×280 PNG, relative to the files folder.</param>
/// <param name="MiniImage">The banner at 360×140, PNG.</param>
/// <param name="ActionType">What a tap opens: "product" or "artist".</param>
/// <param name="ActionKey">Key of the <see cref="DemoTrack"/> or <see cref="DemoArtist"/> it opens.</param>
public sealed record DemoBanner(string Key, string Title, string Content, string Image, string MiniImage, string ActionType, string ActionKey);

/// <summary>The whole generated demo catalogue.</summary>
public sealed record DemoCatalogue(IReadOnlyList<DemoArtist> Artists, IReadOnlyList<DemoTrack> Tracks, IReadOnlyList<DemoBanner> Banners)
{
    /// <summary>Every file the catalogue refers to, relative to its folder.</summary>
    public IEnumerable<string> Files() =>
        Artists.SelectMany(a => new[] { a.ProfilePicture, a.BackgroundImage })
            .Concat(Tracks.SelectMany(t => new[] { t.Audio, t.Preview, t.Cover, t.BlurredCover, t.Thumbnail, t.SmallThumbnail }.Concat(t.Patterns)))
            .Concat(Banners.SelectMany(b => new[] { b.Image, b.MiniImage }));
}
