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

    /// <summary>
    /// PostgreSQL connections one instance keeps at most (it replaces the connection string's "Maximum Pool Size"):
    /// instances × this must stay below the server's max_connections.
    /// </summary>
    public int DatabasePoolSize { get; set; } = 20;

    /// <summary>
    /// Migrate the schema when the service starts (the default). Off: the service refuses to start on a schema that
    /// is not current, and the "migrate" command is run as a step of its own first.
    /// </summary>
    public bool MigrateAtStart { get; set; } = true;

    /// <summary>Addresses of the reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed.</summary>
    public List<string> KnownProxies { get; set; } = [];

    /// <summary>Networks (CIDR, "10.0.0.0/8") of such proxies.</summary>
    public List<string> KnownNetworks { get; set; } = [];

    /// <summary>Seconds a stopping instance gives the requests in flight to finish.</summary>
    public int ShutdownSeconds { get; set; } = 30;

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

    /// <summary>
    /// Scores the rankings may hold in memory, all charts and leagues together (about 100 bytes each); past it the least
    /// recently read rankings are dropped and loaded again when next read.
    /// </summary>
    public long RankingMaxScores { get; set; } = 2_000_000;

    /// <summary>Vyn a new account starts with.</summary>
    public long StartingVyn { get; set; } = 300;

    /// <summary>Seed of the generated demo catalogue.</summary>
    public int DemoSeed { get; set; } = Demo.DemoCatalogueOptions.DEFAULT_SEED;

    /// <summary>Font files the demo pictures are lettered with, a Latin face first; none: pictures without lettering.</summary>
    public List<Demo.Art.FontFile> DemoFonts { get; set; } = [];

    /// <summary>
    /// The store's public key that Vyn pack receipts are checked with (base 64 SubjectPublicKeyInfo, ECDSA P-256); none:
    /// no receipt is credited. The desktop hands its embedded service the key of its own house store.
    /// </summary>
    public string? StorePublicKey { get; set; }

    /// <summary>The OpenID Connect provider of "google" sign-in ("Tunova:Google:Authority", "Tunova:Google:ClientId").</summary>
    public Auth.Oidc.OidcOptions Google { get; set; } = new();

    /// <summary>Writes that may wait or run at once; one more is answered 503 with Retry-After.</summary>
    public int WriteQueueLimit { get; set; } = Storage.Writer.DEFAULT_LIMIT;

    /// <summary>On PostgreSQL, writes that run at once, each on a connection of the pool; the rest wait their turn.</summary>
    public int PostgresWriteConnections { get; set; } = Storage.PostgresWriter.DEFAULT_CONNECTIONS;
    /// <summary>Metrics, the console and the game's analytics ("Tunova:Operators:…").</summary>
    public Operators.OperatorOptions Operators { get; set; } = new();
    /// <summary>Own-music uploads: workers, the queue's bounds and the players' quotas ("Tunova:Music:…").</summary>
    public Music.MusicOptions Music { get; set; } = new();

    public string FilesPath => FilesDir ?? Path.Combine(DataDir, "files");

    /// <summary>What is wrong with these settings, one sentence each naming the setting; empty when they are sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        void Check(bool sound, string problem)
        {
            if (!sound) problems.Add(problem);
        }

        var provider = DatabaseProvider.ToLowerInvariant();
        Check(provider is Storage.StorageSetup.PROVIDER_SQLITE or Storage.StorageSetup.PROVIDER_POSTGRES,
            $"Tunova:DatabaseProvider is \"{DatabaseProvider}\"; use sqlite or postgres.");
        if (provider == Storage.StorageSetup.PROVIDER_POSTGRES)
        {
            Check(!string.IsNullOrWhiteSpace(ConnectionString), "Tunova:ConnectionString is needed for PostgreSQL.");
            Check(string.IsNullOrWhiteSpace(ConnectionString) || IsConnectionString(ConnectionString),
                "Tunova:ConnectionString cannot be read as a PostgreSQL connection string (Host=…;Database=…;Username=…;Password=…).");
        }
        Check(DatabasePoolSize is >= 1 and <= 1000, "Tunova:DatabasePoolSize must be from 1 to 1000.");
        Check(WriteQueueLimit >= 1, "Tunova:WriteQueueLimit must be at least 1.");
        Check(PostgresWriteConnections >= 1, "Tunova:PostgresWriteConnections must be at least 1.");
        // Writes hold pooled connections while they run; reads need some left.
        Check(provider != Storage.StorageSetup.PROVIDER_POSTGRES || PostgresWriteConnections < DatabasePoolSize,
            "Tunova:PostgresWriteConnections must be below Tunova:DatabasePoolSize, so that reads keep connections of their own.");
        Check(PublicBaseUrl is not { Length: > 0 } || IsWebAddress(PublicBaseUrl), "Tunova:PublicBaseUrl must be an absolute http or https address.");
        Check(ExpFactor > 0 && double.IsFinite(ExpFactor), "Tunova:ExpFactor must be a positive number.");
        Check(MinVersion >= 0, "Tunova:MinVersion must not be negative.");
        Check(LoginPermitsPerMinute >= 1, "Tunova:LoginPermitsPerMinute must be at least 1.");
        Check(StartingVyn >= 0, "Tunova:StartingVyn must not be negative.");
        Check(ShutdownSeconds is >= 1 and <= 3600, "Tunova:ShutdownSeconds must be from 1 to 3600.");
        foreach (var proxy in KnownProxies)
            Check(System.Net.IPAddress.TryParse(proxy, out _), $"Tunova:KnownProxies holds \"{proxy}\", which is not an IP address.");
        foreach (var network in KnownNetworks)
            Check(System.Net.IPNetwork.TryParse(network, out _), $"Tunova:KnownNetworks holds \"{network}\", which is not a network such as 10.0.0.0/8.");
        if (Google.Authority.Length > 0)
        {
            Check(IsWebAddress(Google.Authority), "Tunova:Google:Authority must be the provider's absolute http or https address.");
            Check(!Google.DevelopmentProvider, "Tunova:Google:Authority and Tunova:Google:DevelopmentProvider exclude each other: trust one provider.");
        }
        Check(Google.ClientId.Length > 0, "Tunova:Google:ClientId must not be empty.");
        Check(Google.DevelopmentIssuer.Length > 0, "Tunova:Google:DevelopmentIssuer must not be empty.");
        return problems;
    }

    private static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsConnectionString(string text)
    {
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public string DatabasePath => Path.Combine(DataDir, "tunova.db");
}
