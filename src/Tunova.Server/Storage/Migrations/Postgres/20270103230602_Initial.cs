/*
 * Creates the PostgreSQL schema of a music game server in one step: accounts and sign-in,
 * catalogue, plays and rankings, purchases, operator tools and background jobs. Up first creates
 * the tables, with Charts and AnalyticsEvents last because their foreign keys need Products and
 * Users to exist, and then adds the indexes. Those two foreign keys are the only ones, so other id
 * columns are plain numbers that the application must keep valid. No column has a default, so an
 * insert must supply each required value except identity ones. Down drops the same tables,
 * dependents before the tables they refer to, and the data goes with them.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Holds a Hash column of at most 64 characters and no column for the token itself, so
            // a lookup has to hash the presented token first. There is no expiry column either: a
            // row counts until something deletes it.
            migrationBuilder.CreateTable(
                name: "AccessTokens",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The row has its own generated number as key; the uniqueness of Hash comes
                    // from a separate index created further down.
                    table.PrimaryKey("PK_AccessTokens", x => x.Id);
                });

            // Keeps one running Fanpoint total per user and artist, with the time it was last
            // changed. That time also decides ties in the ranking index on this table.
            migrationBuilder.CreateTable(
                name: "ArtistFans",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ArtistId = table.Column<long>(type: "bigint", nullable: false),
                    Fanpoint = table.Column<long>(type: "bigint", nullable: false),
                    UpdatedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Adding points for a pair that already has a row must be an update or an
                    // upsert, since a second insert for the same user and artist violates this
                    // key.
                    table.PrimaryKey("PK_ArtistFans", x => new { x.UserId, x.ArtistId });
                });

            // Text columns here are required, so an artist without a blog or a picture needs some
            // non-null text, such as an empty string. OwnerId is the one optional column, and the
            // database does not check that it names an existing user.
            migrationBuilder.CreateTable(
                name: "Artists",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Key = table.Column<string>(type: "text", nullable: false),
                    Name = table.Column<string>(type: "text", nullable: false),
                    SearchText = table.Column<string>(type: "text", nullable: false),
                    Description = table.Column<string>(type: "text", nullable: false),
                    ProfilePicture = table.Column<string>(type: "text", nullable: false),
                    ProfilePictureSize = table.Column<long>(type: "bigint", nullable: false),
                    BackgroundImage = table.Column<string>(type: "text", nullable: false),
                    BackgroundImageSize = table.Column<long>(type: "bigint", nullable: false),
                    BlogUrl = table.Column<string>(type: "text", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    OwnerId = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Artists", x => x.Id);
                });

            // The row itself is the subscription: its presence means subscribed, and SubscribedAt
            // only records when.
            migrationBuilder.CreateTable(
                name: "ArtistSubscriptions",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ArtistId = table.Column<long>(type: "bigint", nullable: false),
                    SubscribedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // UserId comes first, so this key's index finds the artists of one user. The
                    // opposite question, who subscribes to an artist, needs the separate index on
                    // ArtistId.
                    table.PrimaryKey("PK_ArtistSubscriptions", x => new { x.UserId, x.ArtistId });
                });

            // SortOrder carries no unique constraint, so two banners may share a position; a
            // reader that needs a stable order has to add a second sort column such as Id.
            // ActionValue may be null, whereas ActionType must be given.
            migrationBuilder.CreateTable(
                name: "Banners",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Title = table.Column<string>(type: "text", nullable: false),
                    Content = table.Column<string>(type: "text", nullable: false),
                    Image = table.Column<string>(type: "text", nullable: false),
                    MiniImage = table.Column<string>(type: "text", nullable: false),
                    ActionType = table.Column<string>(type: "text", nullable: false),
                    ActionValue = table.Column<string>(type: "text", nullable: true),
                    IsPrev = table.Column<bool>(type: "boolean", nullable: false),
                    SortOrder = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Banners", x => x.Id);
                });

            // Keeps a single best result per user, product and difficulty, so rankings can be read
            // without scanning the Plays table. AchievedAt is stored beside the score because the
            // ranking index uses it to order equal scores.
            migrationBuilder.CreateTable(
                name: "BestScores",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    Score = table.Column<int>(type: "integer", nullable: false),
                    IsFullCombo = table.Column<bool>(type: "boolean", nullable: false),
                    AchievedAt = table.Column<long>(type: "bigint", nullable: false),
                    PlayCount = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // User 7 playing product 3 on difficulties 1 and 2 has two rows; a better
                    // score on difficulty 1 must overwrite the row (7, 3, 1) rather than add
                    // another.
                    table.PrimaryKey("PK_BestScores", x => new { x.UserId, x.ProductId, x.Difficulty });
                });

            // Records who has used which code. Nothing here limits how many different users redeem
            // the same code; such a limit would have to be enforced by the application.
            migrationBuilder.CreateTable(
                name: "CouponUses",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Code = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    UsedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Makes a code usable once per user: inserting the same pair again fails, even
                    // when two requests arrive together. Text comparison is case-sensitive under
                    // PostgreSQL's usual collations, so "abc" and "ABC" count as two codes unless
                    // the writer normalises them.
                    table.PrimaryKey("PK_CouponUses", x => new { x.UserId, x.Code });
                });

            // Each round points to one product and difficulty and has a start and an end. The
            // database checks neither that StartsAt precedes EndsAt nor that rounds do not
            // overlap.
            migrationBuilder.CreateTable(
                name: "EventRounds",
                columns: table => new
                {
                    Round = table.Column<int>(type: "integer", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    StartsAt = table.Column<long>(type: "bigint", nullable: false),
                    EndsAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Round has no identity annotation, so the inserting code chooses the number,
                    // and reusing one fails.
                    table.PrimaryKey("PK_EventRounds", x => x.Round);
                });

            // Stores the status and body given for a request so that they can be returned again
            // when the same key comes back. RequestHash is kept beside them, which allows a repeat
            // with the same key but different content to be told apart.
            migrationBuilder.CreateTable(
                name: "IdempotentAnswers",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Key = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    RequestHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Status = table.Column<int>(type: "integer", nullable: false),
                    Body = table.Column<string>(type: "text", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The key is scoped to the user, so equal keys from different users do not
                    // collide. CreatedAt has no index, so removing old rows by age scans the
                    // table.
                    table.PrimaryKey("PK_IdempotentAnswers", x => new { x.UserId, x.Key });
                });

            // Holds the best result per chart within one period, separate from BestScores, which
            // has no period. A new period therefore starts without rows, while the results of
            // earlier periods stay in place.
            migrationBuilder.CreateTable(
                name: "LeagueBests",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    Period = table.Column<int>(type: "integer", nullable: false),
                    Score = table.Column<int>(type: "integer", nullable: false),
                    IsFullCombo = table.Column<bool>(type: "boolean", nullable: false)
                },
                constraints: table =>
                {
                    // Period is the last part of the key: the same user, product and difficulty
                    // may appear once in period 1 and again in period 2. Because it comes last,
                    // finding the rows of a whole period cannot use this index efficiently.
                    table.PrimaryKey("PK_LeagueBests", x => new { x.UserId, x.ProductId, x.Difficulty, x.Period });
                });

            // Carries two standings in one row per user: HardScore with HardScoreAt, and
            // FullComboCount with FullComboAt. Each value has its own time, so a change in one
            // standing need not disturb how ties are ordered in the other.
            migrationBuilder.CreateTable(
                name: "LeagueEntries",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Period = table.Column<int>(type: "integer", nullable: false),
                    HardScore = table.Column<long>(type: "bigint", nullable: false),
                    HardScoreAt = table.Column<long>(type: "bigint", nullable: false),
                    FullComboCount = table.Column<long>(type: "bigint", nullable: false),
                    FullComboAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // A user has at most one entry per period, which means both standings are
                    // updated in the same row and concurrent updates for that user wait for each
                    // other.
                    table.PrimaryKey("PK_LeagueEntries", x => new { x.UserId, x.Period });
                });

            // Connects a user to an account at an outside sign-in provider, named by Provider and
            // identified there by Subject. Two unique indexes further down restrict which
            // combinations may exist.
            migrationBuilder.CreateTable(
                name: "LinkedProviders",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Provider = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Subject = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    LinkedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The generated Id is only a row handle. The real rules, one user per outside
                    // account and one account per provider for each user, live in the indexes, so
                    // dropping those would leave links unrestricted.
                    table.PrimaryKey("PK_LinkedProviders", x => x.Id);
                });

            // Counts per address and time window, split over shards. The shard lets concurrent
            // requests from one address update different rows instead of queueing for the lock on
            // a single one.
            migrationBuilder.CreateTable(
                name: "LoginWindows",
                columns: table => new
                {
                    Address = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Window = table.Column<long>(type: "bigint", nullable: false),
                    Shard = table.Column<int>(type: "integer", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The total for a window is the sum over its shards: with counts 4, 1 and 2 in
                    // shards 0, 1 and 2 the address has 7. Reading one shard alone gives too low a
                    // number.
                    table.PrimaryKey("PK_LoginWindows", x => new { x.Address, x.Window, x.Shard });
                });

            // Represents one upload being turned into music, from receipt to end. Worker is
            // optional and LeaseUntil is required, so a job that no worker holds still needs some
            // number in LeaseUntil. ProductId, Message and EndedAt may be null, which allows a row
            // to exist before there is a result. State is free text of up to 16 characters; the
            // database does not restrict it to known states.
            migrationBuilder.CreateTable(
                name: "MusicJobs",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    OwnerId = table.Column<long>(type: "bigint", nullable: false),
                    UploadName = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    FileName = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    Title = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Bytes = table.Column<long>(type: "bigint", nullable: false),
                    State = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Progress = table.Column<float>(type: "real", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: true),
                    Message = table.Column<string>(type: "character varying(300)", maxLength: 300, nullable: true),
                    Seconds = table.Column<double>(type: "double precision", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    EndedAt = table.Column<long>(type: "bigint", nullable: true),
                    Worker = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: true),
                    LeaseUntil = table.Column<long>(type: "bigint", nullable: false),
                    Attempts = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The key is text supplied by the inserting code, up to 32 characters, so the
                    // id can be known before the row is saved.
                    table.PrimaryKey("PK_MusicJobs", x => x.Id);
                });

            // Logs what operators did to players. PlayId is optional, for an action that concerns
            // a user but no particular play. UndoOf and UndoneBy are optional numbers without a
            // foreign key or unique index, so the code that writes an undo has to keep both
            // directions consistent and prevent a double undo itself.
            migrationBuilder.CreateTable(
                name: "OperatorActions",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    OperatorId = table.Column<long>(type: "bigint", nullable: false),
                    Kind = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    PlayId = table.Column<long>(type: "bigint", nullable: true),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    UndoOf = table.Column<long>(type: "bigint", nullable: true),
                    UndoneBy = table.Column<long>(type: "bigint", nullable: true),
                    At = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Generated numbers follow the order in which inserts drew them, and a
                    // rolled-back insert leaves a gap, so a missing number does not prove that an
                    // entry was deleted.
                    table.PrimaryKey("PK_OperatorActions", x => x.Id);
                });

            // Having a row here is what marks a user as operator; there are no levels or roles,
            // only the time of the grant.
            migrationBuilder.CreateTable(
                name: "Operators",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    GrantedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One row per user at most, so granting twice fails unless the writer allows
                    // for an existing row. The value is the user's own id and is not generated
                    // here.
                    table.PrimaryKey("PK_Operators", x => x.UserId);
                });

            // Short-lived credentials of operators, stored by Hash. IsCode separates two kinds of
            // entry that share this table, so a lookup by Hash must also check the flag, or one
            // kind would pass for the other.
            migrationBuilder.CreateTable(
                name: "OperatorSessions",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    IsCode = table.Column<bool>(type: "boolean", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The lookup by Hash goes through this key. An expired row is still found,
                    // because nothing in the table removes it, so the reader must compare
                    // ExpiresAt itself.
                    table.PrimaryKey("PK_OperatorSessions", x => x.Hash);
                });

            // Items a user has, identified by Kind and Alias instead of a numeric id. ExpiresAt
            // may be null, which leaves room for items without an end.
            migrationBuilder.CreateTable(
                name: "OwnedItems",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Kind = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Alias = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // Only one row per user and item can exist, so obtaining an item again has to
                    // change ExpiresAt on the existing row. The index starts with UserId and Kind,
                    // which suits listing a user's items of one kind.
                    table.PrimaryKey("PK_OwnedItems", x => new { x.UserId, x.Kind, x.Alias });
                });

            // Has the same columns as PageSessions but is a table of its own, so a code can never
            // be found by a lookup among sessions.
            migrationBuilder.CreateTable(
                name: "PageCodes",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Deleting by Hash and checking that exactly one row went is enough to consume
                    // a code once, since Hash is unique here.
                    table.PrimaryKey("PK_PageCodes", x => x.Hash);
                });

            // UserId has no index in this table, so ending the sessions of one user means scanning
            // it; lookups by Hash and clean-up by ExpiresAt are the indexed paths.
            migrationBuilder.CreateTable(
                name: "PageSessions",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Several sessions per user are possible, because only Hash has to be unique.
                    table.PrimaryKey("PK_PageSessions", x => x.Hash);
                });

            // A ban lasts as long as its row exists; there is no end time. OperatorId records who
            // issued it, without a check that this operator still exists.
            migrationBuilder.CreateTable(
                name: "PlayerBans",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    OperatorId = table.Column<long>(type: "bigint", nullable: false),
                    BannedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Banning a user who already has a row fails on this key, so the first ban
                    // keeps its operator and time unless the writer updates the row.
                    table.PrimaryKey("PK_PlayerBans", x => x.UserId);
                });

            // Keeps the bulky recording of a play, a byte array in Log, apart from Plays, so that
            // queries on plays do not have to deal with it. UserId, ProductId, Difficulty and
            // EndedAt repeat data of the play, which lets logs be searched without a join but
            // obliges the writer to copy the values correctly.
            migrationBuilder.CreateTable(
                name: "PlayLogs",
                columns: table => new
                {
                    PlayId = table.Column<long>(type: "bigint", nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    EndedAt = table.Column<long>(type: "bigint", nullable: false),
                    SyncTime = table.Column<float>(type: "real", nullable: false),
                    NoteSkin = table.Column<string>(type: "text", nullable: false),
                    Log = table.Column<byte[]>(type: "bytea", nullable: false)
                },
                constraints: table =>
                {
                    // PlayId is supplied by the writer, not generated, and gives each play at most
                    // one log. Without a foreign key, deleting a play leaves its log behind.
                    table.PrimaryKey("PK_PlayLogs", x => x.PlayId);
                });

            // One row covers a play from start to finish. EndedAt is null while the play is open,
            // and the partial unique index on this table depends on that. The result columns are
            // required even then, so the starting insert has to fill them with some value, such as
            // zero. ClaimedScore is stored beside Score, which keeps both available when they
            // differ. SubmissionHash and Answer may stay null until there is a submission.
            migrationBuilder.CreateTable(
                name: "Plays",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    StartedAt = table.Column<long>(type: "bigint", nullable: false),
                    EndedAt = table.Column<long>(type: "bigint", nullable: true),
                    ClaimedScore = table.Column<int>(type: "integer", nullable: false),
                    Score = table.Column<int>(type: "integer", nullable: false),
                    IsFlagged = table.Column<bool>(type: "boolean", nullable: false),
                    PlayType = table.Column<int>(type: "integer", nullable: false),
                    IsCompleted = table.Column<bool>(type: "boolean", nullable: false),
                    IsFullCombo = table.Column<bool>(type: "boolean", nullable: false),
                    Perfect = table.Column<int>(type: "integer", nullable: false),
                    Great = table.Column<int>(type: "integer", nullable: false),
                    Good = table.Column<int>(type: "integer", nullable: false),
                    Bad = table.Column<int>(type: "integer", nullable: false),
                    Miss = table.Column<int>(type: "integer", nullable: false),
                    MaxCombo = table.Column<int>(type: "integer", nullable: false),
                    Duration = table.Column<float>(type: "real", nullable: false),
                    Fanpoint = table.Column<long>(type: "bigint", nullable: false),
                    SubmissionHash = table.Column<string>(type: "text", nullable: true),
                    Answer = table.Column<string>(type: "text", nullable: true)
                },
                constraints: table =>
                {
                    // The generated Id is the number that other tables store as PlayId, although
                    // no foreign key ties them to this row.
                    table.PrimaryKey("PK_Plays", x => x.Id);
                });

            // A like is the presence of a row, so counting the likes of a product means counting
            // rows.
            migrationBuilder.CreateTable(
                name: "ProductLikes",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    LikedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Liking twice cannot be counted twice. The index begins with UserId, so a
                    // count for one product cannot seek directly to that product.
                    table.PrimaryKey("PK_ProductLikes", x => new { x.UserId, x.ProductId });
                });

            // The song catalogue. Stored file names come with a size column each, for example
            // Cover with CoverSize, and both have to change together. PriceSale may be null, which
            // differs from a sale price of 0. ArtistId is required but not enforced by a foreign
            // key, so deleting an artist leaves its products pointing to nothing.
            migrationBuilder.CreateTable(
                name: "Products",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Key = table.Column<string>(type: "text", nullable: false),
                    ArtistId = table.Column<long>(type: "bigint", nullable: false),
                    Title = table.Column<string>(type: "text", nullable: false),
                    SearchText = table.Column<string>(type: "text", nullable: false),
                    Genre = table.Column<string>(type: "text", nullable: false),
                    Mood = table.Column<string>(type: "text", nullable: false),
                    Bpm = table.Column<float>(type: "real", nullable: false),
                    LengthSeconds = table.Column<float>(type: "real", nullable: false),
                    Audio = table.Column<string>(type: "text", nullable: false),
                    AudioSize = table.Column<long>(type: "bigint", nullable: false),
                    Preview = table.Column<string>(type: "text", nullable: false),
                    PreviewSize = table.Column<long>(type: "bigint", nullable: false),
                    Cover = table.Column<string>(type: "text", nullable: false),
                    CoverSize = table.Column<long>(type: "bigint", nullable: false),
                    BlurredCover = table.Column<string>(type: "text", nullable: false),
                    BlurredCoverSize = table.Column<long>(type: "bigint", nullable: false),
                    Thumbnail = table.Column<string>(type: "text", nullable: false),
                    ThumbnailSize = table.Column<long>(type: "bigint", nullable: false),
                    SmallThumbnail = table.Column<string>(type: "text", nullable: false),
                    SmallThumbnailSize = table.Column<long>(type: "bigint", nullable: false),
                    Price = table.Column<int>(type: "integer", nullable: false),
                    PriceSale = table.Column<int>(type: "integer", nullable: true),
                    IsTutorial = table.Column<bool>(type: "boolean", nullable: false),
                    IsPremiumTrial = table.Column<bool>(type: "boolean", nullable: false),
                    ReleasedAt = table.Column<long>(type: "bigint", nullable: false),
                    PlayCount = table.Column<long>(type: "bigint", nullable: false),
                    OwnerId = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // Charts refers to this Id with a cascading foreign key, so deleting a product
                    // here also deletes its charts; rows in tables such as Purchases or BestScores
                    // remain.
                    table.PrimaryKey("PK_Products", x => x.Id);
                });

            // Price is copied into the purchase, so a later change of the price in Products does
            // not alter what the record says was paid.
            migrationBuilder.CreateTable(
                name: "Purchases",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Price = table.Column<int>(type: "integer", nullable: false),
                    PurchasedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Guards against paying twice: if two requests buy product 5 for user 1
                    // together, one insert fails. The charge has to be in the same transaction as
                    // this insert, so that the failure also undoes it.
                    table.PrimaryKey("PK_Purchases", x => new { x.UserId, x.ProductId });
                });

            // A list of changed ranking values, written as new rows rather than as updates. Kind,
            // Scope and Difficulty together say which ranking a row concerns, and UserId, Value
            // and At give the entry. Nothing is unique except Id, so several changes for the same
            // user and ranking may wait side by side.
            migrationBuilder.CreateTable(
                name: "RankingChanges",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Kind = table.Column<int>(type: "integer", nullable: false),
                    Scope = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Value = table.Column<long>(type: "bigint", nullable: false),
                    At = table.Column<long>(type: "bigint", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Number order is not commit order: transaction A may draw 10 and B draw 11,
                    // and B may commit first. A reader that remembers only the highest Id seen
                    // could then pass over row 10.
                    table.PrimaryKey("PK_RankingChanges", x => x.Id);
                });

            // One balance per user, kept in Count. UserId is annotated as identity by default, so
            // PostgreSQL would generate a number if the insert left it out; writers must state the
            // user's id explicitly, and PostgreSQL accepts that value.
            migrationBuilder.CreateTable(
                name: "RenameTickets",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Count = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // With one row per user, spending a ticket can be a conditional update that
                    // subtracts 1 only where Count is above 0. The table itself has no check that
                    // keeps Count from going negative.
                    table.PrimaryKey("PK_RenameTickets", x => x.UserId);
                });

            // Measurements per server instance, time and route. Requests and the two error counts
            // are numbers that can be summed over instances, while Latency is text that the reader
            // has to parse before combining it.
            migrationBuilder.CreateTable(
                name: "ServiceSamples",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Instance = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    At = table.Column<long>(type: "bigint", nullable: false),
                    Route = table.Column<string>(type: "character varying(128)", maxLength: 128, nullable: false),
                    Requests = table.Column<long>(type: "bigint", nullable: false),
                    ClientErrors = table.Column<long>(type: "bigint", nullable: false),
                    ServerErrors = table.Column<long>(type: "bigint", nullable: false),
                    Latency = table.Column<string>(type: "text", nullable: false),
                    UploadQueue = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // Instance, At and Route are not unique together, so saving the same sample
                    // twice would double its numbers in a sum.
                    table.PrimaryKey("PK_ServiceSamples", x => x.Id);
                });

            // Remembers store receipts that have been credited. ProductId is text of up to 64
            // characters here, unlike the bigint column of the same name in other tables, so it
            // cannot be joined to Products.Id as it stands.
            migrationBuilder.CreateTable(
                name: "StoreReceiptUses",
                columns: table => new
                {
                    ReceiptId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Vyn = table.Column<long>(type: "bigint", nullable: false),
                    CreditedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The receipt alone is the key, without UserId, so a receipt credited to user
                    // 1 cannot be credited to user 2 either. Inserting this row in the same
                    // transaction as the credit makes both happen or neither.
                    table.PrimaryKey("PK_StoreReceiptUses", x => x.ReceiptId);
                });

            // Takes one row per play of a product, to be added to a counter later. An insert does
            // not touch the Products row, so players of a popular song do not wait for each
            // other's lock on PlayCount.
            migrationBuilder.CreateTable(
                name: "UncountedPlays",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ProductId = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // ProductId may repeat: three rows for product 9 stand for three plays.
                    // Whoever adds them up must delete exactly the rows counted, in the same
                    // transaction, or plays are lost or counted twice.
                    table.PrimaryKey("PK_UncountedPlays", x => x.Id);
                });

            // Marks a sign-in nonce as spent. A row has to stay at least until ExpiresAt, because
            // deleting it earlier would let the same nonce be accepted again.
            migrationBuilder.CreateTable(
                name: "UsedSignInNonces",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The insert is itself the test: it succeeds for the first use and fails for
                    // the second, which leaves no gap between checking and marking.
                    table.PrimaryKey("PK_UsedSignInNonces", x => x.Hash);
                });

            // Account, balance and lifetime totals share one row, so a purchase and a finished
            // play of the same user compete for its lock. Nickname, NicknameKey and DeviceHash may
            // be null, which allows an account without a name or without a device. PremiumUntil
            // and LastPlayedAt are null where there is no such time. Balance and totals are
            // bigint, and no check stops them from going below zero.
            migrationBuilder.CreateTable(
                name: "Users",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    Nickname = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    NicknameKey = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    DeviceHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: true),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    Vyn = table.Column<long>(type: "bigint", nullable: false),
                    Exp = table.Column<long>(type: "bigint", nullable: false),
                    PremiumUntil = table.Column<long>(type: "bigint", nullable: true),
                    ProfileIcon = table.Column<string>(type: "text", nullable: false),
                    NicknameSkin = table.Column<string>(type: "text", nullable: false),
                    HasAdSkip = table.Column<bool>(type: "boolean", nullable: false),
                    AdsWatched = table.Column<long>(type: "bigint", nullable: false),
                    PlayCount = table.Column<long>(type: "bigint", nullable: false),
                    SuccessCount = table.Column<long>(type: "bigint", nullable: false),
                    FailCount = table.Column<long>(type: "bigint", nullable: false),
                    GiveUpCount = table.Column<long>(type: "bigint", nullable: false),
                    RetryCount = table.Column<long>(type: "bigint", nullable: false),
                    PlaySeconds = table.Column<long>(type: "bigint", nullable: false),
                    LastPlayedAt = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // AnalyticsEvents refers to this Id with a cascading foreign key. Other tables
                    // with a UserId do not, so deleting an account has to clear them explicitly.
                    table.PrimaryKey("PK_Users", x => x.Id);
                });

            // Skins are identified by text and may have an end time; a null ExpiresAt stores no
            // end.
            migrationBuilder.CreateTable(
                name: "UserSkins",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    SkinId = table.Column<string>(type: "text", nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: true)
                },
                constraints: table =>
                {
                    // Renewing a skin means updating its ExpiresAt, since the same user and skin
                    // cannot have a second row.
                    table.PrimaryKey("PK_UserSkins", x => new { x.UserId, x.SkinId });
                });

            // Summarises a user's plays per product, so lists of recent or favourite songs need
            // not group the Plays table. The writer has to update it along with each play to keep
            // the totals right.
            migrationBuilder.CreateTable(
                name: "UserTracks",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    PlayCount = table.Column<long>(type: "bigint", nullable: false),
                    LastPlayedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The difficulty is not part of the key, so plays on different difficulties of
                    // one product add up in the same PlayCount.
                    table.PrimaryKey("PK_UserTracks", x => new { x.UserId, x.ProductId });
                });

            // Created after Products because the foreign key below needs that table. Each row is
            // one playable difficulty of a product; Pattern is stored as text in the row, beside
            // the name and size of a pattern file.
            migrationBuilder.CreateTable(
                name: "Charts",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    Level = table.Column<int>(type: "integer", nullable: false),
                    NoteCount = table.Column<int>(type: "integer", nullable: false),
                    PatternFile = table.Column<string>(type: "text", nullable: false),
                    PatternSize = table.Column<long>(type: "bigint", nullable: false),
                    Pattern = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    // Id identifies the chart, but play and score tables store ProductId and
                    // Difficulty instead, a pair that the unique index further down ties to one
                    // chart.
                    table.PrimaryKey("PK_Charts", x => x.Id);
                    // A chart cannot be inserted for an unknown product, and deleting the product
                    // deletes its charts in the same statement.
                    table.ForeignKey(
                        name: "FK_Charts_Products_ProductId",
                        column: x => x.ProductId,
                        principalTable: "Products",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Created after Users for the sake of its foreign key. OccurredAt and ReceivedAt are
            // stored separately, so an event that arrives late keeps its own time; the indexes on
            // time use ReceivedAt. Properties is plain text, so the database does not validate its
            // content.
            migrationBuilder.CreateTable(
                name: "AnalyticsEvents",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Name = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Properties = table.Column<string>(type: "text", nullable: false),
                    OccurredAt = table.Column<long>(type: "bigint", nullable: false),
                    ReceivedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Id is generated for each insert, so an event sent twice is stored as two
                    // rows.
                    table.PrimaryKey("PK_AnalyticsEvents", x => x.Id);
                    // Deleting a user removes that user's events as well. Inserting an event for
                    // an id that is not in Users fails, so the account has to be saved first.
                    table.ForeignKey(
                        name: "FK_AnalyticsEvents_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Serves the lookup of a presented token by its hash and ensures that one hash leads
            // to one user.
            migrationBuilder.CreateIndex(
                name: "IX_AccessTokens_Hash",
                table: "AccessTokens",
                column: "Hash",
                unique: true);

            // Not unique, so a user may have several tokens at once; it finds them together, for
            // instance to revoke them.
            migrationBuilder.CreateIndex(
                name: "IX_AccessTokens_UserId",
                table: "AccessTokens",
                column: "UserId");

            // Both columns are in the index, so counting the distinct users of an event name can
            // often be answered from the index alone.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_Name_UserId",
                table: "AnalyticsEvents",
                columns: new[] { "Name", "UserId" });

            // Supports time ranges across all users, which the index beginning with UserId cannot
            // narrow down.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_ReceivedAt",
                table: "AnalyticsEvents",
                column: "ReceivedAt");

            // Finds one user's events in order of arrival. Its leading UserId also serves the
            // foreign key, so the cascade from Users need not scan the table.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_UserId_ReceivedAt",
                table: "AnalyticsEvents",
                columns: new[] { "UserId", "ReceivedAt" });

            // The flags match the columns by position: ArtistId ascending, Fanpoint descending,
            // UpdatedAt ascending. For one artist, totals of 500 at time 10, 500 at time 20 and
            // 300 at time 5 come out in that order, so whoever reached a total earlier ranks
            // higher. A query has to sort the same way, or exactly reversed, to avoid an extra
            // sort.
            migrationBuilder.CreateIndex(
                name: "IX_ArtistFans_ArtistId_Fanpoint_UpdatedAt",
                table: "ArtistFans",
                columns: new[] { "ArtistId", "Fanpoint", "UpdatedAt" },
                descending: new[] { false, true, false });

            // Two artists cannot share a Key, which makes it usable as a stable name when looking
            // up or updating an artist.
            migrationBuilder.CreateIndex(
                name: "IX_Artists_Key",
                table: "Artists",
                column: "Key",
                unique: true);

            // Covers the lookup by artist that the primary key, led by UserId, does not serve.
            migrationBuilder.CreateIndex(
                name: "IX_ArtistSubscriptions_ArtistId",
                table: "ArtistSubscriptions",
                column: "ArtistId");

            // Gives the ranking of one chart in reading order: highest Score first, then the
            // earlier AchievedAt, then the lower UserId. Scores of 900 at time 5, 900 at time 8
            // and 850 at time 1 therefore rank first, second and third. UserId as the last column
            // makes the order total, so equal score and time cannot swap places between two pages.
            migrationBuilder.CreateIndex(
                name: "IX_BestScores_ProductId_Difficulty_Score_AchievedAt_UserId",
                table: "BestScores",
                columns: new[] { "ProductId", "Difficulty", "Score", "AchievedAt", "UserId" },
                descending: new[] { false, false, true, false, false });

            // Finds charts of a given level across products; the level is not unique.
            migrationBuilder.CreateIndex(
                name: "IX_Charts_Level",
                table: "Charts",
                column: "Level");

            // Allows one chart per difficulty of a product, which is why ProductId and Difficulty
            // suffice elsewhere to name a chart. It also serves the foreign key, since ProductId
            // is its first column.
            migrationBuilder.CreateIndex(
                name: "IX_Charts_ProductId_Difficulty",
                table: "Charts",
                columns: new[] { "ProductId", "Difficulty" },
                unique: true);

            // Orders one period by full combos, most first, and puts the earlier FullComboAt ahead
            // when counts are equal. Unlike the BestScores index it ends without UserId, so
            // entries with equal count and time have no fixed order unless the query adds one.
            migrationBuilder.CreateIndex(
                name: "IX_LeagueEntries_Period_FullComboCount_FullComboAt",
                table: "LeagueEntries",
                columns: new[] { "Period", "FullComboCount", "FullComboAt" },
                descending: new[] { false, true, false });

            // The same arrangement for the other standing, needed because one index cannot deliver
            // both orders.
            migrationBuilder.CreateIndex(
                name: "IX_LeagueEntries_Period_HardScore_HardScoreAt",
                table: "LeagueEntries",
                columns: new[] { "Period", "HardScore", "HardScoreAt" },
                descending: new[] { false, true, false });

            // An outside account belongs to one user: if ("x", "42") is linked to user 1, linking
            // it to user 2 fails. Sign-in looks up the user through this pair, so a duplicate
            // would make the result ambiguous.
            migrationBuilder.CreateIndex(
                name: "IX_LinkedProviders_Provider_Subject",
                table: "LinkedProviders",
                columns: new[] { "Provider", "Subject" },
                unique: true);

            // Limits a user to one account per provider. User 1 may have one link at "x" and one
            // at "y", but not two at "x".
            migrationBuilder.CreateIndex(
                name: "IX_LinkedProviders_UserId_Provider",
                table: "LinkedProviders",
                columns: new[] { "UserId", "Provider" },
                unique: true);

            // Lets finished windows be deleted for all addresses together; the primary key begins
            // with Address and does not help there.
            migrationBuilder.CreateIndex(
                name: "IX_LoginWindows_Window",
                table: "LoginWindows",
                column: "Window");

            // Lists one owner's jobs by time, and also suits counting the jobs an owner created
            // recently.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_OwnerId_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "OwnerId", "CreatedAt" });

            // Suits picking the oldest job in a given state: equality on State, then the lowest
            // CreatedAt. LeaseUntil is not in the index, so it is checked on the rows found.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_State_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "State", "CreatedAt" });

            // Lets clean-up find expired rows without reading the live ones; the lookup by Hash
            // does not use it.
            migrationBuilder.CreateIndex(
                name: "IX_OperatorSessions_ExpiresAt",
                table: "OperatorSessions",
                column: "ExpiresAt");

            migrationBuilder.CreateIndex(
                name: "IX_PageCodes_ExpiresAt",
                table: "PageCodes",
                column: "ExpiresAt");

            migrationBuilder.CreateIndex(
                name: "IX_PageSessions_ExpiresAt",
                table: "PageSessions",
                column: "ExpiresAt");

            // With the first three columns fixed, the entries are in order of EndedAt, so a user's
            // latest log for a chart is found by reading one end of the range.
            migrationBuilder.CreateIndex(
                name: "IX_PlayLogs_ProductId_Difficulty_UserId_EndedAt",
                table: "PlayLogs",
                columns: new[] { "ProductId", "Difficulty", "UserId", "EndedAt" });

            // Serves a user's logs over all charts by time, where the index above cannot be used
            // well because ProductId leads it.
            migrationBuilder.CreateIndex(
                name: "IX_PlayLogs_UserId_EndedAt",
                table: "PlayLogs",
                columns: new[] { "UserId", "EndedAt" });

            // Open plays are in this index too; PostgreSQL places their null EndedAt after the
            // other values in ascending order, so a time range leaves them out.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_EndedAt",
                table: "Plays",
                column: "EndedAt");

            // Separates flagged from unflagged plays first and then orders by end time, which
            // suits a review list of flagged plays.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_IsFlagged_EndedAt",
                table: "Plays",
                columns: new[] { "IsFlagged", "EndedAt" });

            // Allows one open play per user. The filter puts only rows with a null EndedAt under
            // the unique rule: a second open play for user 7 fails, but once the first has its
            // EndedAt set, a new one is accepted and any number of ended plays may exist. The old
            // play must be closed before the new one is inserted. The column name is quoted
            // because PostgreSQL would otherwise fold it to lower case and not find it.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_OpenPlay",
                table: "Plays",
                column: "UserId",
                unique: true,
                filter: "\"EndedAt\" IS NULL");

            // Needed besides the filtered index on the same column, which contains open plays only
            // and cannot find a user's ended ones.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_UserId",
                table: "Plays",
                column: "UserId");

            // Gives one user's likes in order of time, which the primary key, sorted by ProductId
            // within a user, does not.
            migrationBuilder.CreateIndex(
                name: "IX_ProductLikes_UserId_LikedAt",
                table: "ProductLikes",
                columns: new[] { "UserId", "LikedAt" });

            // Lists an artist's products; as there is no foreign key on ArtistId, this index is
            // declared for queries only.
            migrationBuilder.CreateIndex(
                name: "IX_Products_ArtistId",
                table: "Products",
                column: "ArtistId");

            // Makes Key identify one product, so a repeated import with the same Key has to update
            // the existing row or fail.
            migrationBuilder.CreateIndex(
                name: "IX_Products_Key",
                table: "Products",
                column: "Key",
                unique: true);

            // OwnerId may be null, and PostgreSQL indexes nulls as well, so products with and
            // without an owner can both be listed by release time.
            migrationBuilder.CreateIndex(
                name: "IX_Products_OwnerId_ReleasedAt",
                table: "Products",
                columns: new[] { "OwnerId", "ReleasedAt" });

            // Read backwards it gives the most played products first. Id breaks ties, so a page
            // can continue after a known pair such as (120, 44) without skipping or repeating
            // products that also have 120 plays, as long as the counts do not change meanwhile.
            migrationBuilder.CreateIndex(
                name: "IX_Products_PlayCount_Id",
                table: "Products",
                columns: new[] { "PlayCount", "Id" });

            // The same paging pattern by release time; Id is needed because several products may
            // have an equal ReleasedAt.
            migrationBuilder.CreateIndex(
                name: "IX_Products_ReleasedAt_Id",
                table: "Products",
                columns: new[] { "ReleasedAt", "Id" });

            // Shows a user's purchases in order of time; whether a product is owned is answered by
            // the primary key instead.
            migrationBuilder.CreateIndex(
                name: "IX_Purchases_UserId_PurchasedAt",
                table: "Purchases",
                columns: new[] { "UserId", "PurchasedAt" });

            // Supports finding changes by age, for example to remove old ones.
            migrationBuilder.CreateIndex(
                name: "IX_RankingChanges_CreatedAt",
                table: "RankingChanges",
                column: "CreatedAt");

            // Time comes first, so a range of At is narrowed directly and Route only filters
            // within that range.
            migrationBuilder.CreateIndex(
                name: "IX_ServiceSamples_At_Route",
                table: "ServiceSamples",
                columns: new[] { "At", "Route" });

            // Finds the receipts of one user, since the primary key knows only the receipt id.
            migrationBuilder.CreateIndex(
                name: "IX_StoreReceiptUses_UserId",
                table: "StoreReceiptUses",
                column: "UserId");

            // Makes it cheap to delete the nonces whose time has passed, which keeps the table
            // from growing without end.
            migrationBuilder.CreateIndex(
                name: "IX_UsedSignInNonces_ExpiresAt",
                table: "UsedSignInNonces",
                column: "ExpiresAt");

            // Ties a device hash to one account. PostgreSQL treats nulls as distinct in a unique
            // index, so many accounts may have no DeviceHash.
            migrationBuilder.CreateIndex(
                name: "IX_Users_DeviceHash",
                table: "Users",
                column: "DeviceHash",
                unique: true);

            // Uniqueness applies to NicknameKey and not to Nickname, so the writer has to derive
            // and save both together; changing Nickname alone would leave the old name reserved.
            // Accounts without a nickname have null here and do not conflict.
            migrationBuilder.CreateIndex(
                name: "IX_Users_NicknameKey",
                table: "Users",
                column: "NicknameKey",
                unique: true);

            // Delivers a user's recently played products by reading the range from its end,
            // without sorting.
            migrationBuilder.CreateIndex(
                name: "IX_UserTracks_UserId_LastPlayedAt",
                table: "UserTracks",
                columns: new[] { "UserId", "LastPlayedAt" });

            // The counterpart for most played; each play changes PlayCount, so it also has to
            // update this index.
            migrationBuilder.CreateIndex(
                name: "IX_UserTracks_UserId_PlayCount",
                table: "UserTracks",
                columns: new[] { "UserId", "PlayCount" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "AccessTokens");

            // Goes before Users, because PostgreSQL refuses to drop a table that a remaining
            // foreign key refers to. Indexes need no steps of their own here, since they disappear
            // with their tables.
            migrationBuilder.DropTable(
                name: "AnalyticsEvents");

            migrationBuilder.DropTable(
                name: "ArtistFans");

            migrationBuilder.DropTable(
                name: "Artists");

            migrationBuilder.DropTable(
                name: "ArtistSubscriptions");

            migrationBuilder.DropTable(
                name: "Banners");

            migrationBuilder.DropTable(
                name: "BestScores");

            // Has to be gone before Products is dropped, as its foreign key points there.
            migrationBuilder.DropTable(
                name: "Charts");

            migrationBuilder.DropTable(
                name: "CouponUses");

            migrationBuilder.DropTable(
                name: "EventRounds");

            migrationBuilder.DropTable(
                name: "IdempotentAnswers");

            migrationBuilder.DropTable(
                name: "LeagueBests");

            migrationBuilder.DropTable(
                name: "LeagueEntries");

            migrationBuilder.DropTable(
                name: "LinkedProviders");

            migrationBuilder.DropTable(
                name: "LoginWindows");

            migrationBuilder.DropTable(
                name: "MusicJobs");

            migrationBuilder.DropTable(
                name: "OperatorActions");

            migrationBuilder.DropTable(
                name: "Operators");

            migrationBuilder.DropTable(
                name: "OperatorSessions");

            migrationBuilder.DropTable(
                name: "OwnedItems");

            migrationBuilder.DropTable(
                name: "PageCodes");

            migrationBuilder.DropTable(
                name: "PageSessions");

            migrationBuilder.DropTable(
                name: "PlayerBans");

            migrationBuilder.DropTable(
                name: "PlayLogs");

            migrationBuilder.DropTable(
                name: "Plays");

            migrationBuilder.DropTable(
                name: "ProductLikes");

            migrationBuilder.DropTable(
                name: "Purchases");

            migrationBuilder.DropTable(
                name: "RankingChanges");

            migrationBuilder.DropTable(
                name: "RenameTickets");

            migrationBuilder.DropTable(
                name: "ServiceSamples");

            migrationBuilder.DropTable(
                name: "StoreReceiptUses");

            migrationBuilder.DropTable(
                name: "UncountedPlays");

            migrationBuilder.DropTable(
                name: "UsedSignInNonces");

            migrationBuilder.DropTable(
                name: "UserSkins");

            migrationBuilder.DropTable(
                name: "UserTracks");

            // Possible only now that AnalyticsEvents, which refers to this table, has been
            // dropped.
            migrationBuilder.DropTable(
                name: "Users");

            // Comes after Charts for the same reason; moving it ahead of that step would make the
            // rollback fail.
            migrationBuilder.DropTable(
                name: "Products");
        }
    }
}
