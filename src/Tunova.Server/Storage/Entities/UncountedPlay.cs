namespace Tunova.Server.Storage.Entities;

/// <summary>
/// An ended play not yet added to its track's play count: written by the play end, taken away by the background
/// fold that adds it (see <see cref="Catalogue.PlayCounts"/>).
/// </summary>
public sealed class UncountedPlay
{
    public long Id { get; set; }

    public long ProductId { get; set; }
}
