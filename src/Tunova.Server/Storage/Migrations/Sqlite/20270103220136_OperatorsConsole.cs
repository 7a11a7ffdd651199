/*
 * Creates six tables for analytics events, operator accounts, their sessions and actions, player
 * bans and service samples, and adds two indexes to the existing Plays table. Only AnalyticsEvents
 * has a foreign key, to Users; the other user and operator ids are plain numbers that the database
 * does not check. Tables are created before the indexes that refer to them. Down drops the six
 * tables, which removes their indexes and data, and then drops the two Plays indexes by name
 * because that table stays.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class OperatorsConsole : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Id is generated by SQLite, and Autoincrement keeps it from reusing the id of a
            // deleted row. OccurredAt and ReceivedAt are stored separately, and it is ReceivedAt
            // that the indexes below use. Properties has no maxLength, unlike Name.
            migrationBuilder.CreateTable(
                name: "AnalyticsEvents",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Properties = table.Column<string>(type: "TEXT", nullable: false),
                    OccurredAt = table.Column<long>(type: "INTEGER", nullable: false),
                    ReceivedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AnalyticsEvents", x => x.Id);
                    // Deleting a user deletes that user's events too, so totals computed from this
                    // table can shrink afterwards. SQLite applies the cascade only on connections
                    // where foreign key enforcement is on.
                    table.ForeignKey(
                        name: "FK_AnalyticsEvents_Users_UserId",
                        column: x => x.UserId,
                        principalTable: "Users",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // PlayId, UndoOf and UndoneBy may be null, while UserId and OperatorId are required.
            // No constraint ties these ids to other rows, so code that writes them must keep them
            // consistent, and rows here outlive a deleted user or play.
            migrationBuilder.CreateTable(
                name: "OperatorActions",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    OperatorId = table.Column<long>(type: "INTEGER", nullable: false),
                    Kind = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    PlayId = table.Column<long>(type: "INTEGER", nullable: true),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    UndoOf = table.Column<long>(type: "INTEGER", nullable: true),
                    UndoneBy = table.Column<long>(type: "INTEGER", nullable: true),
                    At = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OperatorActions", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "Operators",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    GrantedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The user id is itself the key, so a user has at most one row here and a
                    // second grant for the same id is rejected.
                    table.PrimaryKey("PK_Operators", x => x.UserId);
                });

            // Rows with IsCode set and rows without it share this table and its key, so a lookup
            // by Hash has to check IsCode as well to tell the two apart. The bool is stored as 0
            // or 1. Nothing in the schema removes a row once ExpiresAt has passed.
            migrationBuilder.CreateTable(
                name: "OperatorSessions",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    IsCode = table.Column<bool>(type: "INTEGER", nullable: false),
                    ExpiresAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_OperatorSessions", x => x.Hash);
                });

            migrationBuilder.CreateTable(
                name: "PlayerBans",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    OperatorId = table.Column<long>(type: "INTEGER", nullable: false),
                    BannedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // At most one ban per user can exist: inserting another for the same UserId
                    // fails, so the table holds the present state and not a history.
                    table.PrimaryKey("PK_PlayerBans", x => x.UserId);
                });

            // The key is a generated Id, so several rows may share the same At and Route, for
            // example one from each of two Instance values. Latency is text without a maxLength,
            // so SQL cannot sum it directly as it can Requests or the error counts.
            migrationBuilder.CreateTable(
                name: "ServiceSamples",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Instance = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    At = table.Column<long>(type: "INTEGER", nullable: false),
                    Route = table.Column<string>(type: "TEXT", maxLength: 128, nullable: false),
                    Requests = table.Column<long>(type: "INTEGER", nullable: false),
                    ClientErrors = table.Column<long>(type: "INTEGER", nullable: false),
                    ServerErrors = table.Column<long>(type: "INTEGER", nullable: false),
                    Latency = table.Column<string>(type: "TEXT", nullable: false),
                    UploadQueue = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ServiceSamples", x => x.Id);
                });

            // Serves ranges over EndedAt whatever the flag; the next index cannot seek on EndedAt
            // alone because it starts with IsFlagged.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_EndedAt",
                table: "Plays",
                column: "EndedAt");

            // Within one IsFlagged value the entries are in EndedAt order, so flagged plays can be
            // read by end time without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_IsFlagged_EndedAt",
                table: "Plays",
                columns: new[] { "IsFlagged", "EndedAt" });

            // Holds both columns, so counting the distinct users of one event name can be answered
            // from the index without reading the table.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_Name_UserId",
                table: "AnalyticsEvents",
                columns: new[] { "Name", "UserId" });

            // Covers time ranges across all users and names, since neither of the other two
            // indexes on this table starts with ReceivedAt.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_ReceivedAt",
                table: "AnalyticsEvents",
                column: "ReceivedAt");

            // Gives one user's events in order of receipt. Because it starts with UserId, it also
            // lets the cascade from Users find the rows to delete without a full scan.
            migrationBuilder.CreateIndex(
                name: "IX_AnalyticsEvents_UserId_ReceivedAt",
                table: "AnalyticsEvents",
                columns: new[] { "UserId", "ReceivedAt" });

            // Lets expired rows be found by range, since the primary key on Hash gives no order by
            // time.
            migrationBuilder.CreateIndex(
                name: "IX_OperatorSessions_ExpiresAt",
                table: "OperatorSessions",
                column: "ExpiresAt");

            // At comes first, so this suits a time range over all routes; a search by Route alone
            // cannot seek in it. It is not unique, so repeated pairs are accepted.
            migrationBuilder.CreateIndex(
                name: "IX_ServiceSamples_At_Route",
                table: "ServiceSamples",
                columns: new[] { "At", "Route" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The six tables have no foreign keys to one another, so they can be dropped in any
            // order. AnalyticsEvents is the child side of its link, so Users is left untouched.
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

            // Plays is not dropped here, so its indexes have to be removed explicitly; otherwise
            // applying Up again would fail on the existing names.
            migrationBuilder.DropIndex(
                name: "IX_Plays_EndedAt",
                table: "Plays");

            migrationBuilder.DropIndex(
                name: "IX_Plays_IsFlagged_EndedAt",
                table: "Plays");
        }
    }
}
