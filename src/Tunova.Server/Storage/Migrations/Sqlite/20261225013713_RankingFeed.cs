/*
 * Creates an append-friendly table of ranking changes, numbered by a growing Id and indexed by
 * creation time. Down drops it, and the index goes with the table.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RankingFeed : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Autoincrement makes SQLite never hand out an Id again, even after the newest rows
            // are deleted. If rows 1 to 5 are removed, the next is 6, so a reader that remembers
            // the last Id it saw does not mistake a new row for an old one.
            migrationBuilder.CreateTable(
                name: "RankingChanges",
                columns: table => new
                {
                    Id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Kind = table.Column<int>(type: "INTEGER", nullable: false),
                    Scope = table.Column<long>(type: "INTEGER", nullable: false),
                    Difficulty = table.Column<int>(type: "INTEGER", nullable: false),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    Value = table.Column<long>(type: "INTEGER", nullable: false),
                    At = table.Column<long>(type: "INTEGER", nullable: false),
                    CreatedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RankingChanges", x => x.Id);
                });

            // Lets rows be selected by age without scanning the table; At is a separate column and
            // is not indexed.
            migrationBuilder.CreateIndex(
                name: "IX_RankingChanges_CreatedAt",
                table: "RankingChanges",
                column: "CreatedAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "RankingChanges");
        }
    }
}
