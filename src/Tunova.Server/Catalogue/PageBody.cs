namespace Tunova.Server.Catalogue;

/// <summary>A page of a list: its elements, the cursors of the pages below ("before") and above ("after"), the list's size.</summary>
/// <param name="RemainTime">Seconds left of the current period, for lists that change with it; 0 otherwise.</param>
public sealed record PageBody<T>(IReadOnlyList<T> List, string? Before, string? After, int Count, long RemainTime = 0);

/// <summary>A plain list under "list".</summary>
public sealed record ListBody<T>(IReadOnlyList<T> List);
