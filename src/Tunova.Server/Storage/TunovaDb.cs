/*
 * Maps the service's entities to one relational model, which the SQLite and PostgreSQL contexts
 * inherit. The set properties are the entry points for queries, while OnModelCreating fixes the
 * keys, indexes, lengths and filters behind them. EF Core builds the model once for a context type
 * and then caches it, so nothing in it may depend on a request or a user. A change to it changes
 * the schema and needs a migration for each provider. Many rules of the service, such as one row
 * per player and product, are held by these keys and unique indexes, so they hold even when
 * several instances write at once.
 */
using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage.Entities;

namespace Tunova.Server.Storage;

/// <summary>
/// The service's database. The provider is chosen by configuration; each provider has its own derived context so
/// that it carries its own migrations (<see cref="SqliteTunovaDb"/>, <see cref="PostgresTunovaDb"/>).
/// </summary>
public abstract class TunovaDb(DbContextOptions options) : DbContext(options)
{
    /// <summary>
    /// The property names become the table names by EF Core's convention, and SQL written by hand
    /// uses those names: CosmeticsApi updates "Users". Renaming a property therefore renames its
    /// table and breaks such statements without a compile error.
    /// </summary>
    public DbSet<User> Users => Set<User>();
    public DbSet<AccessToken> AccessTokens => Set<AccessToken>();
    public DbSet<Artist> Artists => Set<Artist>();
    public DbSet<Product> Products => Set<Product>();
    public DbSet<Chart> Charts => Set<Chart>();
    public DbSet<Purchase> Purchases => Set<Purchase>();
    public DbSet<ProductLike> ProductLikes => Set<ProductLike>();
    public DbSet<ArtistSubscription> ArtistSubscriptions => Set<ArtistSubscription>();
    public DbSet<Play> Plays => Set<Play>();
    public DbSet<BestScore> BestScores => Set<BestScore>();
    public DbSet<PlayLog> PlayLogs => Set<PlayLog>();
    public DbSet<UserTrack> UserTracks => Set<UserTrack>();
    public DbSet<ArtistFan> ArtistFans => Set<ArtistFan>();
    public DbSet<LeagueBest> LeagueBests => Set<LeagueBest>();
    public DbSet<LeagueEntry> LeagueEntries => Set<LeagueEntry>();
    public DbSet<RankingChange> RankingChanges => Set<RankingChange>();
    public DbSet<UserSkin> UserSkins => Set<UserSkin>();
    public DbSet<Banner> Banners => Set<Banner>();
    public DbSet<LoginWindow> LoginWindows => Set<LoginWindow>();
    public DbSet<UncountedPlay> UncountedPlays => Set<UncountedPlay>();
    public DbSet<EventRound> EventRounds => Set<EventRound>();
    public DbSet<OwnedItem> OwnedItems => Set<OwnedItem>();
    public DbSet<RenameTicket> RenameTickets => Set<RenameTicket>();
    public DbSet<CouponUse> CouponUses => Set<CouponUse>();
    public DbSet<StoreReceiptUse> StoreReceiptUses => Set<StoreReceiptUse>();
    public DbSet<IdempotentAnswer> IdempotentAnswers => Set<IdempotentAnswer>();
    public DbSet<LinkedProvider> LinkedProviders => Set<LinkedProvider>();
    public DbSet<UsedSignInNonce> UsedSignInNonces => Set<UsedSignInNonce>();
    public DbSet<PageCode> PageCodes => Set<PageCode>();
    public DbSet<PageSession> PageSessions => Set<PageSession>();
    public DbSet<AnalyticsEvent> AnalyticsEvents => Set<AnalyticsEvent>();
    public DbSet<Operator> Operators => Set<Operator>();
    public DbSet<OperatorSession> OperatorSessions => Set<OperatorSession>();
    public DbSet<OperatorAction> OperatorActions => Set<OperatorAction>();
    public DbSet<PlayerBan> PlayerBans => Set<PlayerBan>();
    public DbSet<ServiceSample> ServiceSamples => Set<ServiceSample>();
    public DbSet<MusicJob> MusicJobs => Set<MusicJob>();

    /// <summary>
    /// PostgreSQL refuses text longer than HasMaxLength, but SQLite does not enforce it and EF Core
    /// does not check it, so code that takes input must test the length itself.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<LoginWindow>(e =>
        {
            // An address can have several rows in one window, one for each Shard, so a lookup by
            // address and window alone may find more than one.
            e.HasKey(w => new { w.Address, w.Window, w.Shard });
            e.Property(w => w.Address).HasMaxLength(64);
            // The key starts with Address and cannot serve a search by Window alone, such as one
            // for the windows of past minutes.
            e.HasIndex(w => w.Window);
        });
        model.Entity<EventRound>(e =>
        {
            e.HasKey(r => r.Round);
            // EF Core would by convention let the database number a single integer key. With this
            // off, the inserting code supplies the round, and a second row for the same round
            // fails.
            e.Property(r => r.Round).ValueGeneratedNever();
        });
        model.Entity<User>(e =>
        {
            // Uniqueness rests on the folded key, not on Nickname: two names that are spelled
            // differently but fold to the same key cannot both be stored.
            e.HasIndex(u => u.NicknameKey).IsUnique();
            e.HasIndex(u => u.DeviceHash).IsUnique();
            // The 64 here and for NicknameKey matches NicknameRules.MAX_STORED_LENGTH, against
            // which Check measures both forms; change them together.
            e.Property(u => u.Nickname).HasMaxLength(64);
            e.Property(u => u.NicknameKey).HasMaxLength(64);
            e.Property(u => u.DeviceHash).HasMaxLength(64);
        });
        model.Entity<AccessToken>(e =>
        {
            e.HasIndex(t => t.Hash).IsUnique();
            e.HasIndex(t => t.UserId);
            e.Property(t => t.Hash).HasMaxLength(64);
        });
        // A player's own music is theirs alone: every query of the catalogue leaves it out, and the few that
        // serve it to its owner ask for it with IgnoreQueryFilters (see OwnMusic).
        model.Entity<Artist>(e =>
        {
            // The index also covers the rows that the filter hides, so a key used by a player's
            // own artist is taken even though an ordinary query does not find it.
            e.HasIndex(a => a.Key).IsUnique();
            e.HasQueryFilter(a => a.OwnerId == null);
        });
        model.Entity<Product>(e =>
        {
            e.HasIndex(p => p.Key).IsUnique();
            e.HasIndex(p => new { p.OwnerId, p.ReleasedAt });
            // IgnoreQueryFilters lifts the filters of the whole query, for artists as well as
            // products, so a query using it has to compare OwnerId itself.
            e.HasQueryFilter(p => p.OwnerId == null);
            e.HasIndex(p => p.ArtistId);
            // Id settles the order of products with the same ReleasedAt, so that pages neither
            // repeat nor skip one; the PlayCount index does the same.
            e.HasIndex(p => new { p.ReleasedAt, p.Id });
            e.HasIndex(p => new { p.PlayCount, p.Id });
            // Chart has no navigation back to its product and no filter of its own, so a query
            // that starts from Charts also sees those of players' own music unless it joins
            // Products.
            e.HasMany(p => p.Charts).WithOne().HasForeignKey(c => c.ProductId);
        });
        model.Entity<Chart>(e =>
        {
            // A product has at most one chart per difficulty, so the pair names a chart; scores,
            // play logs and league bests refer to it that way.
            e.HasIndex(c => new { c.ProductId, c.Difficulty }).IsUnique();
            e.HasIndex(c => c.Level);
        });
        model.Entity<Purchase>(e =>
        {
            // A second purchase of the same product by the same player fails on the key.
            e.HasKey(p => new { p.UserId, p.ProductId });
            e.HasIndex(p => new { p.UserId, p.PurchasedAt });
        });
        model.Entity<ProductLike>(e =>
        {
            e.HasKey(l => new { l.UserId, l.ProductId });
            e.HasIndex(l => new { l.UserId, l.LikedAt });
        });
        model.Entity<ArtistSubscription>(e =>
        {
            e.HasKey(s => new { s.UserId, s.ArtistId });
            // The key leads with UserId, so finding an artist's subscribers needs an index of its
            // own.
            e.HasIndex(s => s.ArtistId);
        });
        model.Entity<Play>(e =>
        {
            // The index below covers the same column and needs its explicit name: without one, the
            // second call would configure this index again and make it unique, allowing a player a
            // single play ever.
            e.HasIndex(p => p.UserId);
            // A player has one open play at a time: a start ends the one before it.
            e.HasIndex(p => p.UserId, "IX_Plays_OpenPlay").IsUnique().HasFilter("\"EndedAt\" IS NULL");
            // The console's figures count plays by when they ended, and list the flagged ones.
            e.HasIndex(p => p.EndedAt);
            e.HasIndex(p => new { p.IsFlagged, p.EndedAt });
        });
        model.Entity<PlayLog>(e =>
        {
            // The play's own id is the key, so a play has at most one log.
            e.HasKey(l => l.PlayId);
            e.Property(l => l.PlayId).ValueGeneratedNever();
            // A ranking row finds its play by the best score's moment; a league row by the player's plays of the period.
            e.HasIndex(l => new { l.ProductId, l.Difficulty, l.UserId, l.EndedAt });
            e.HasIndex(l => new { l.UserId, l.EndedAt });
        });
        model.Entity<BestScore>(e =>
        {
            // One row per player and chart: a better score has to update the row, since a second
            // insert fails.
            e.HasKey(b => new { b.UserId, b.ProductId, b.Difficulty });
            // The ranking order itself (score, then time, then user), so that the top of a chart is read off the
            // index and the rank of a score, 1 + the count of better ones, is a range over it.
            e.HasIndex(b => new { b.ProductId, b.Difficulty, b.Score, b.AchievedAt, b.UserId }).IsDescending(false, false, true, false, false);
        });
        model.Entity<UserTrack>(e =>
        {
            e.HasKey(t => new { t.UserId, t.ProductId });
            e.HasIndex(t => new { t.UserId, t.LastPlayedAt });
            // Read backwards within one UserId, this gives the player's most played tracks first.
            e.HasIndex(t => new { t.UserId, t.PlayCount });
        });
        model.Entity<ArtistFan>(e =>
        {
            e.HasKey(f => new { f.UserId, f.ArtistId });
            e.HasIndex(f => new { f.ArtistId, f.Fanpoint, f.UpdatedAt }).IsDescending(false, true, false);
        });
        // Period in the key gives a player a separate best in each period, so a new period starts
        // without touching earlier rows.
        model.Entity<LeagueBest>(e => e.HasKey(b => new { b.UserId, b.ProductId, b.Difficulty, b.Period }));
        model.Entity<LeagueEntry>(e =>
        {
            e.HasKey(l => new { l.UserId, l.Period });
            // The flags follow the columns in order: higher scores first, then the earlier moment.
            // Scores of 950, 900 at time 20 and 900 at time 30 come out in just that order.
            e.HasIndex(l => new { l.Period, l.HardScore, l.HardScoreAt }).IsDescending(false, true, false);
            e.HasIndex(l => new { l.Period, l.FullComboCount, l.FullComboAt }).IsDescending(false, true, false);
        });
        model.Entity<RankingChange>(e => e.HasIndex(c => c.CreatedAt));
        model.Entity<UserSkin>(e => e.HasKey(s => new { s.UserId, s.SkinId }));
        model.Entity<Banner>();
        model.Entity<OwnedItem>(e =>
        {
            // An item is owned once per kind, so a longer term changes ExpiresAt on the existing
            // row. CosmeticsApi filters by the first two columns and sorts by the third.
            e.HasKey(o => new { o.UserId, o.Kind, o.Alias });
            e.Property(o => o.Kind).HasMaxLength(16);
            e.Property(o => o.Alias).HasMaxLength(64);
        });
        model.Entity<RenameTicket>(e => e.HasKey(t => t.UserId));
        model.Entity<CouponUse>(e =>
        {
            // A player uses a code once, but other players may still use the same one.
            e.HasKey(c => new { c.UserId, c.Code });
            e.Property(c => c.Code).HasMaxLength(32);
        });
        model.Entity<StoreReceiptUse>(e =>
        {
            // Unlike a coupon, a receipt counts once across all players, because UserId is not in
            // the key.
            e.HasKey(r => r.ReceiptId);
            e.HasIndex(r => r.UserId);
            e.Property(r => r.ReceiptId).HasMaxLength(64);
            e.Property(r => r.ProductId).HasMaxLength(64);
        });
        model.Entity<IdempotentAnswer>(e =>
        {
            // Keys are separate for each player. RequestHash stays outside the key, so the same
            // key sent with a different request meets the same row.
            e.HasKey(a => new { a.UserId, a.Key });
            e.Property(a => a.Key).HasMaxLength(Shop.Idempotency.MAX_KEY);
            e.Property(a => a.RequestHash).HasMaxLength(64);
        });
        model.Entity<LinkedProvider>(e =>
        {
            // An account at a provider belongs to one user, and by the next index a user links at
            // most one account per provider.
            e.HasIndex(l => new { l.Provider, l.Subject }).IsUnique();
            e.HasIndex(l => new { l.UserId, l.Provider }).IsUnique();
            e.Property(l => l.Provider).HasMaxLength(32);
            e.Property(l => l.Subject).HasMaxLength(255);
        });
        model.Entity<UsedSignInNonce>(e =>
        {
            // A second insert of the same nonce fails on the key, even from another instance.
            e.HasKey(n => n.Hash);
            e.Property(n => n.Hash).HasMaxLength(64);
            e.HasIndex(n => n.ExpiresAt);
        });
        model.Entity<PageCode>(e =>
        {
            e.HasKey(c => c.Hash);
            e.Property(c => c.Hash).HasMaxLength(64);
            e.HasIndex(c => c.ExpiresAt);
        });
        model.Entity<PageSession>(e =>
        {
            e.HasKey(c => c.Hash);
            e.Property(c => c.Hash).HasMaxLength(64);
            e.HasIndex(c => c.ExpiresAt);
        });
        // A player's events go with their account.
        model.Entity<AnalyticsEvent>(e =>
        {
            // The database itself deletes the events with the user row, and refuses an event whose
            // user does not exist.
            e.HasOne<User>().WithMany().HasForeignKey(a => a.UserId).OnDelete(DeleteBehavior.Cascade);
            e.HasIndex(a => new { a.UserId, a.ReceivedAt });
            e.HasIndex(a => new { a.Name, a.UserId });
            e.HasIndex(a => a.ReceivedAt);
            e.Property(a => a.Name).HasMaxLength(64);
        });
        model.Entity<Operator>(e =>
        {
            e.HasKey(o => o.UserId);
            e.Property(o => o.UserId).ValueGeneratedNever();
        });
        model.Entity<OperatorSession>(e =>
        {
            e.HasKey(s => s.Hash);
            e.Property(s => s.Hash).HasMaxLength(64);
            e.HasIndex(s => s.ExpiresAt);
        });
        model.Entity<OperatorAction>(e => e.Property(a => a.Kind).HasMaxLength(16));
        model.Entity<PlayerBan>(e =>
        {
            // A player has at most one ban row, so banning again must change it.
            e.HasKey(b => b.UserId);
            e.Property(b => b.UserId).ValueGeneratedNever();
        });
        model.Entity<ServiceSample>(e =>
        {
            e.HasIndex(s => new { s.At, s.Route });
            e.Property(s => s.Instance).HasMaxLength(32);
            e.Property(s => s.Route).HasMaxLength(128);
        });
        model.Entity<MusicJob>(e =>
        {
            // A text key is not generated by the database; the code creating the job must set it.
            e.Property(j => j.Id).HasMaxLength(32);
            e.Property(j => j.UploadName).HasMaxLength(64);
            e.Property(j => j.FileName).HasMaxLength(255);
            e.Property(j => j.Title).HasMaxLength(200);
            e.Property(j => j.State).HasMaxLength(16);
            e.Property(j => j.Message).HasMaxLength(300);
            e.Property(j => j.Worker).HasMaxLength(32);
            // Gives the jobs in one state from the oldest on.
            e.HasIndex(j => new { j.State, j.CreatedAt });
            e.HasIndex(j => new { j.OwnerId, j.CreatedAt });
        });
    }
}
