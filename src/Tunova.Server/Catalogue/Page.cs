using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Catalogue;

/// <summary>One page of a list with its two cursors and the list's size.</summary>
/// <param name="FirstRank">1-based position of the page's first element in the whole list; 0 when not asked for.</param>
public sealed record Page(IReadOnlyList<PageRow> Rows, string? Before, string? After, int Count, int FirstRank)
{
    /// <summary>
    /// Reads the requested page of <paramref name="rows"/>, ordered by key then id, both descending. Keyset paging:
    /// each page starts strictly past its cursor, so an element is listed exactly once in either direction.
    /// </summary>
    public static async Task<Page> ReadAsync(IQueryable<PageRow> rows, PageRequest request, bool ranked, CancellationToken cancellationToken)
    {
        var count = await rows.CountAsync(cancellationToken);
        List<PageRow> page;
        bool more;
        if (request.After is { } after)
        {
            var above = await rows.Where(r => r.Key > after.Key || (r.Key == after.Key && r.Id > after.Id))
                .OrderBy(r => r.Key).ThenBy(r => r.Id).Take(request.Limit + 1).ToListAsync(cancellationToken);
            more = above.Count > request.Limit;
            page = above.Take(request.Limit).Reverse().ToList();
            var beforeCursor = page.Count > 0 ? Cursor(page[^1]) : after.Encode();
            return new Page(page, beforeCursor, more && page.Count > 0 ? Cursor(page[0]) : null, count,
                (ranked ? await RankOfAsync(rows, page, cancellationToken) : 0));
        }

        var query = rows;
        if (request.Before is { } before)
            query = rows.Where(r => r.Key < before.Key || (r.Key == before.Key && r.Id < before.Id));
        page = await query.OrderByDescending(r => r.Key).ThenByDescending(r => r.Id).Take(request.Limit + 1).ToListAsync(cancellationToken);
        more = page.Count > request.Limit;
        if (more) page.RemoveAt(page.Count - 1);
        string? afterCursor = request.Before is { } start ? (page.Count > 0 ? Cursor(page[0]) : start.Encode()) : null;
        return new Page(page, more ? Cursor(page[^1]) : null, afterCursor, count, (ranked ? await RankOfAsync(rows, page, cancellationToken) : 0));
    }

    private static string Cursor(PageRow row) => new PageCursor(row.Key, row.Id).Encode();

    private static async Task<int> RankOfAsync(IQueryable<PageRow> rows, List<PageRow> page, CancellationToken cancellationToken)
    {
        if (page.Count == 0) return 1;
        var first = page[0];
        return 1 + await rows.CountAsync(r => r.Key > first.Key || (r.Key == first.Key && r.Id > first.Id), cancellationToken);
    }
}
