namespace Tunova.Server.Catalogue;

/// <summary>One element of a paged list: its id and the key the list is ordered by (descending, then id descending).</summary>
public sealed class PageRow
{
    public long Id { get; init; }

    public long Key { get; init; }
}
