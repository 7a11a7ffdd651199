/*
 * Adds the tables for web page codes and sessions, and makes the database itself refuse a second
 * open play for one player. The order in the upgrade matters for the plays: surplus open rows are
 * closed first, because the unique index cannot be built while duplicates exist.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class OnePlayOpenAndPageCodes : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Hash holds a SHA-256 in hex, which is exactly 64 characters.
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
                    // Keyed by hash, so redeeming is a single key lookup.
                    table.PrimaryKey("PK_PageCodes", x => x.Hash);
                });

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
                    table.PrimaryKey("PK_PageSessions", x => x.Hash);
                });

            // Before one open play per player was the rule, a player could hold several: all but the latest are abandoned.
            migrationBuilder.Sql("""
                UPDATE "Plays" SET "EndedAt" = "StartedAt", "PlayType" = 2
                WHERE "EndedAt" IS NULL AND "Id" NOT IN (SELECT MAX("Id") FROM "Plays" WHERE "EndedAt" IS NULL GROUP BY "UserId")
                """);

            // Only rows with a null EndedAt enter this index, so ended plays are unlimited. With
            // open plays 5, 8 and 9 for one player, the update above closes 5 and 8, leaving 9 as
            // the single entry.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_OpenPlay",
                table: "Plays",
                column: "UserId",
                unique: true,
                filter: "\"EndedAt\" IS NULL");

            // Lets expired codes be found without a full scan.
            migrationBuilder.CreateIndex(
                name: "IX_PageCodes_ExpiresAt",
                table: "PageCodes",
                column: "ExpiresAt");

            migrationBuilder.CreateIndex(
                name: "IX_PageSessions_ExpiresAt",
                table: "PageSessions",
                column: "ExpiresAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "PageCodes");

            migrationBuilder.DropTable(
                name: "PageSessions");

            // Removes the rule only; plays closed by the upgrade stay closed.
            migrationBuilder.DropIndex(
                name: "IX_Plays_OpenPlay",
                table: "Plays");
        }
    }
}
