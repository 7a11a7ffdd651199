/*
 * Adds the PlayLogs table, which holds one binary log per play, to PostgreSQL with two indexes for
 * lookups by product or by user; rolling back drops it all.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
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
                    PlayId = table.Column<long>(type: "bigint", nullable: false),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    EndedAt = table.Column<long>(type: "bigint", nullable: false),
                    SyncTime = table.Column<float>(type: "real", nullable: false),
                    Log = table.Column<byte[]>(type: "bytea", nullable: false)
                },
                constraints: table =>
                {
                    // PlayId carries no identity annotation, so the caller supplies it, and a
                    // second log for the same play is rejected.
                    table.PrimaryKey("PK_PlayLogs", x => x.PlayId);
                });

            // Equality on ProductId, Difficulty and UserId leaves the matches ordered by EndedAt.
            // UserId is not the leading column, so a filter on it alone is poorly served here.
            migrationBuilder.CreateIndex(
                name: "IX_PlayLogs_ProductId_Difficulty_UserId_EndedAt",
                table: "PlayLogs",
                columns: new[] { "ProductId", "Difficulty", "UserId", "EndedAt" });

            // Covers the case without a product: one user's logs in EndedAt order.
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
