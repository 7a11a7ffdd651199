/*
 * Creates the table that stores one binary log per play, with indexes for finding logs by chart
 * and user or by user alone. Down drops the table, its logs and both indexes.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class PlayLogs : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "PlayLogs",
                columns: table => new
                {
                    PlayId = table.Column<long>(type: "INTEGER", nullable: false),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    ProductId = table.Column<long>(type: "INTEGER", nullable: false),
                    Difficulty = table.Column<int>(type: "INTEGER", nullable: false),
                    EndedAt = table.Column<long>(type: "INTEGER", nullable: false),
                    SyncTime = table.Column<float>(type: "REAL", nullable: false),
                    Log = table.Column<byte[]>(type: "BLOB", nullable: false)
                },
                constraints: table =>
                {
                    // A second log for the same PlayId fails. Unlike the Id of RankingChanges,
                    // this key is not marked autoincrement.
                    table.PrimaryKey("PK_PlayLogs", x => x.PlayId);
                });

            // Serves a search for one user's logs on one chart, sorted by EndedAt; ProductId and
            // Difficulty alone can use it too.
            migrationBuilder.CreateIndex(
                name: "IX_PlayLogs_ProductId_Difficulty_UserId_EndedAt",
                table: "PlayLogs",
                columns: new[] { "ProductId", "Difficulty", "UserId", "EndedAt" });

            // UserId is only third in the index above, so a user's logs across all charts need
            // this one to be read in time order.
            migrationBuilder.CreateIndex(
                name: "IX_PlayLogs_UserId_EndedAt",
                table: "PlayLogs",
                columns: new[] { "UserId", "EndedAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "PlayLogs");
        }
    }
}
