/*
 * Adds the storage behind the operators' console: analytics events, the operators with their
 * sessions and actions, player bans, and request samples. It also indexes the existing Plays table
 * by end time and by flag, for listing plays across players. Only analytics events are tied to
 * Users by a foreign key; the other tables keep bare IDs, so their rows outlive a deleted account.
 * Rolling back drops the six tables with their contents, and the two indexes on Plays.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class OperatorsConsole : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // IdentityByDefault lets PostgreSQL number a row when the insert gives no ID, while
            // still accepting an explicit one. OccurredAt and ReceivedAt are separate because the
            // time an event happened and the time it arrived can differ; the indexes below use the
            // arrival time.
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
                    table.PrimaryKey("PK_AnalyticsEvents", x => x.Id);
                    // An event needs an existing user, or its insert fails. Deleting the user
                    // deletes their events too.
                    table.ForeignKey(
                        name: "FK_AnalyticsEvents_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // An undo links two rows of this table in both directions: if action 12 is undone by
            // action 15, row 15 has UndoOf 12 and row 12 has UndoneBy 15. Neither link is a
            // foreign key, so the code writing them must keep the pair consistent. PlayId is null
            // when the action concerns no single play.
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
                    table.PrimaryKey("PK_OperatorActions", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "Operators",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    GrantedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // The key is the account's own ID, supplied by the writer, so an account holds
                    // the role at most once.
                    table.PrimaryKey("PK_Operators", x => x.UserId);
                });

            // One-time codes and cookie sessions share this table, told apart by IsCode; a lookup
            // by hash alone can match either kind, so it must check the flag as well.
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
                    table.PrimaryKey("PK_OperatorSessions", x => x.Hash);
                });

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
                    // One row per player: a second ban fails on the key while the first row
                    // stands, and lifting the ban means deleting the row.
                    table.PrimaryKey("PK_PlayerBans", x => x.UserId);
                });

            // Latency is unbounded text because it holds a list of counts whose length depends on
            // the number of buckets. Route is limited to 128 characters, so a longer verb and
            // pattern would be refused.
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
                    table.PrimaryKey("PK_ServiceSamples", x => x.Id);
                });

            // Covers time ranges over plays of all players.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_EndedAt",
                table: "Plays",
                column: "EndedAt");

            // The flag comes first, so flagged plays form one run of the index, already sorted by
            // end time.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_IsFlagged_EndedAt",
                table: "Plays",
                columns: new[] { "IsFlagged", "EndedAt" });

            // Narrows to one event name, then groups by player within it.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_Name_UserId",
                table: "AnalyticsEvents",
                columns: new[] { "Name", "UserId" });

            // Serves time ranges regardless of event or player.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_ReceivedAt",
                table: "AnalyticsEvents",
                column: "ReceivedAt");

            // Also backs the foreign key: PostgreSQL does not index the referencing column by
            // itself, and without this a user's deletion would scan all events to cascade.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_UserId_ReceivedAt",
                table: "AnalyticsEvents",
                columns: new[] { "UserId", "ReceivedAt" });

            // Lets expired codes and sessions be found together without a full scan.
            migrationBuilder.CreateIndex(
                name: "IX_OperatorSessions_ExpiresAt",
                table: "OperatorSessions",
                column: "ExpiresAt");

            // Time leads, so a recent span is read as one range, with the route at hand for
            // grouping.
            migrationBuilder.CreateIndex(
                name: "IX_ServiceSamples_At_Route",
                table: "ServiceSamples",
                columns: new[] { "At", "Route" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // No table refers to any of these six, so they can be dropped in any order, and their
            // own indexes go with them.
            migrationBuilder.DropTable(
                name: "AnalyticsEvents");

            migrationBuilder.DropTable(
                name: "OperatorActions");

            migrationBuilder.DropTable(
                name: "Operators");

            migrationBuilder.DropTable(
                name: "OperatorSessions");

            migrationBuilder.DropTable(
                name: "PlayerBans");

            migrationBuilder.DropTable(
                name: "ServiceSamples");

            // Plays itself stays, so its two added indexes have to be dropped by name.
            migrationBuilder.DropIndex(
                name: "IX_Plays_EndedAt",
                table: "Plays");

            migrationBuilder.DropIndex(
                name: "IX_Plays_IsFlagged_EndedAt",
                table: "Plays");
        }
    }
}
