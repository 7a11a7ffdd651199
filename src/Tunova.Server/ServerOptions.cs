namespace Tunova.Server;

/// <summary>The service's settings, bound from the "Tunova" section (and "--data-dir" on the command line).</summary>
public sealed class ServerOptions
{
    public const string SECTION = "Tunova";

    /// <summary>Folder of the SQLite file and the catalogue files; "--data-dir" on the command line.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string DatabaseProvider { get; set; } = "sqlite";

    /// <summary>Connection string for PostgreSQL; SQLite always uses the file in <see cref="DataDir"/>.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Folder of the catalogue files; default "files" under <see cref="DataDir"/>. A shared store for several instances.</summary>
    public string? FilesDir { get; set; }

    /// <summary>Base address put in front of file and page addresses, ending in "/"; default: the address the request came to.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>Scale of the level curve ("FANPOINT_LEVEL_FACTOR").</summary>
    public double ExpFactor { get; set; } = 100;

    /// <summary>Lowest accepted application version on both platforms.</summary>
    public int MinVersion { get; set; } = 10070;

    /// <summary>When set, the service announces maintenance with this message.</summary>
    public string? MaintenanceMessage { get; set; }

    /// <summary>Sign-ins allowed per client address and minute.</summary>
    public int LoginPermitsPerMinute { get; set; } = 30;

    /// <summary>
    /// Refuse play ends that come sooner after their start than their log or chart takes to play. Harnesses that step
    /// the game faster than real time turn it off.
    /// </summary>
    public bool CheckPlayLength { get; set; } = true;

    /// <summary>Vyn a new account starts with.</summary>
    public long StartingVyn { get; set; } = 300;

    /// <summary>Seed of the generated demo catalogue.</summary>
    public int DemoSeed { get; set; } = Demo.DemoCatalogueOptions.DEFAULT_SEED;

    /// <summary>Font files the demo pictures are lettered with, a Latin face first; none: pictures without lettering.</summary>
    public List<Demo.Art.FontFile> DemoFonts { get; set; } = [];

    /// <summary>Key of the store's receipts (base 64, at least 32 bytes); none: a key generated into <see cref="DataDir"/> on first start.</summary>
    public string? StoreReceiptKey { get; set; }

    /// <summary>The OpenID Connect provider of "google" sign-in ("Tunova:Google:Authority", "Tunova:Google:ClientId").</summary>
    public Auth.Oidc.OidcOptions Google { get; set; } = new();

    /// <summary>Own-music uploads: workers, the queue's bounds and the players' quotas ("Tunova:Music:…").</summary>
    public Music.MusicOptions Music { get; set; } = new();

    public string FilesPath => FilesDir ?? Path.Combine(DataDir, "files");

    public string DatabasePath => Path.Combine(DataDir, "tunova.db");
}
