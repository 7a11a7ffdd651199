/*
 * Gives each chart a stored count of its ranked players and makes the ranking index settle ties by
 * user. Up swaps the index and fills the new count from the existing scores; Down puts the old
 * index back and discards the count, which a later Up can work out again from BestScores.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RankingOrderAndSize : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_BestScores_ProductId_Difficulty_Score_AchievedAt",
                table: "BestScores");

            // SQLite adds a NOT NULL column to a filled table only with a non-null default, hence
            // 0. The UPDATE below then sets real counts: a chart with three matching BestScores
            // rows gets 3, one with none stays 0. No trigger is created, so later score writes
            // must keep the count in step.
            migrationBuilder.AddColumn<int>(
                name: "PlayerCount",
                table: "Charts",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // Rankings that already exist keep their size.
            migrationBuilder.Sql("""
                UPDATE "Charts" SET "PlayerCount" = (SELECT COUNT(*) FROM "BestScores" AS b
                WHERE b."ProductId" = "Charts"."ProductId" AND b."Difficulty" = "Charts"."Difficulty")
                """);

            // The descending flags pair with the columns by position, so only Score runs
            // downwards. With equal scores the earlier AchievedAt comes first, and with equal
            // times the lower UserId.
            migrationBuilder.CreateIndex(
                name: "IX_BestScores_ProductId_Difficulty_Score_AchievedAt_UserId",
                table: "BestScores",
                columns: new[] { "ProductId", "Difficulty", "Score", "AchievedAt", "UserId" },
                descending: new[] { false, false, true, false, false });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "IX_BestScores_ProductId_Difficulty_Score_AchievedAt_UserId",
                table: "BestScores");

            // The counts are lost here, but BestScores is left untouched.
            migrationBuilder.DropColumn(
                name: "PlayerCount",
                table: "Charts");

            migrationBuilder.CreateIndex(
                name: "IX_BestScores_ProductId_Difficulty_Score_AchievedAt",
                table: "BestScores",
                columns: new[] { "ProductId", "Difficulty", "Score", "AchievedAt" },
                descending: new[] { false, false, true, false });
        }
    }
}
