/*
 * Adds the RankingChanges table to the PostgreSQL schema, with generated ids and an index on
 * creation time; rolling back drops the table and its rows.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class RankingFeed : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // At and CreatedAt are separate required columns with no database default, so the
            // writer must supply both.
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
                    // Only Id is unique, so several rows may share the same Kind, Scope,
                    // Difficulty and UserId. Ids can have gaps, since a rolled-back insert still
                    // uses up its number.
                    table.PrimaryKey("PK_RankingChanges", x => x.Id);
                });

            // Supports selecting or deleting by a CreatedAt range; it is not unique, so rows with
            // the same time can coexist.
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
