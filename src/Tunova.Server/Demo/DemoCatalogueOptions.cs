namespace Tunova.Server.Demo;

/// <summary>What demo catalogue to make; a catalogue on disk made with other options is made again.</summary>
/// <param name="Seed">Everything random in the catalogue comes from this number.</param>
/// <param name="TrackLimit">Only the first this-many tracks of the lineup, plus the tutorial; null for all (tests use few).</param>
/// <param name="MaxSeconds">Cut every song to about this many seconds; null for full length (tests use short songs).</param>
public sealed record DemoCatalogueOptions(int Seed = DemoCatalogueOptions.DEFAULT_SEED, int? TrackLimit = null, double? MaxSeconds = null)
{
    public const int DEFAULT_SEED = 20261223;
}
