using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Music;

/// <summary>
/// The catalogue as one player sees it: its own tracks and their own music's artist besides everybody's. Every
/// other query leaves own music out through the context's query filters.
/// </summary>
public static class OwnMusic
{
    public static IQueryable<Product> ProductsSeenBy(this TunovaDb db, long userId) =>
        db.Products.IgnoreQueryFilters().Where(p => p.OwnerId == null || p.OwnerId == userId);

    public static IQueryable<Product> OwnProducts(this TunovaDb db, long userId) =>
        db.Products.IgnoreQueryFilters().Where(p => p.OwnerId == userId);

    public const string FOLDER_PREFIX = "music/";

    /// <summary>128 random bits as hex: the names of uploads, their folders and their jobs, which nobody can guess.</summary>
    public static string NewName() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The files folder of one stored upload, from the path of any of its files ("music/{name}/…").</summary>
    public static string FolderOf(string file)
    {
        var slash = file.IndexOf('/', FOLDER_PREFIX.Length);
        return slash < 0 ? file : file[..slash];
    }
}
