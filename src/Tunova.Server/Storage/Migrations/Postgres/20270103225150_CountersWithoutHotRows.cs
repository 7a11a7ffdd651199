/*
 * Lets one address have several login counter rows per window, told apart by Shard, drops the
 * stored player count from charts and adds a table that takes one row per play. The key of
 * LoginWindows is replaced in place, so its steps are order-bound: old key off, new column on, new
 * key built. Down undoes this in the reverse sense.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class CountersWithoutHotRows : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows");

            // The stored counts are lost here; Down can only bring the column back, not its
            // values.
            migrationBuilder.DropColumn(
                name: "PlayerCount",
                table: "Charts");

            // Existing rows get shard 0, which satisfies the not-null rule.
            migrationBuilder.AddColumn<int>(
                name: "Shard",
                table: "LoginWindows",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            // Readers must sum Count over the shards of an address and window: counts 3 and 2 in
            // shards 0 and 1 mean 5.
            migrationBuilder.AddPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows",
                columns: new[] { "Address", "Window", "Shard" });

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
                    table.PrimaryKey("PK_UncountedPlays", x => x.Id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_LoginWindows_Window",
                table: "LoginWindows",
                column: "Window");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "UncountedPlays");

            migrationBuilder.DropPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows");

            // The table survives the rollback, so its index needs an explicit drop.
            migrationBuilder.DropIndex(
                name: "IX_LoginWindows_Window",
                table: "LoginWindows");

            migrationBuilder.DropColumn(
                name: "Shard",
                table: "LoginWindows");

            // Each chart restarts at 0.
            migrationBuilder.AddColumn<int>(
                name: "PlayerCount",
                table: "Charts",
                type: "integer",
                nullable: false,
                defaultValue: 0);

            // Building this key requires that no two rows share an Address.
            migrationBuilder.AddPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows",
                column: "Address");
        }
    }
}
