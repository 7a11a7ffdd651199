namespace Tunova.Server.Demo;

/// <summary>
/// The last file of a generated catalogue: what it was made with and what it holds. A folder
/// without it, or with one of another format or other options, is not a usable catalogue.
/// </summary>
public sealed record DemoManifest(int FormatVersion, DemoCatalogueOptions Options, DemoCatalogue Catalogue)
{
    /// <summary>Raise this whenever the generator's output changes, so old folders are made again.</summary>
    public const int FORMAT_VERSION = 2;
}
