/*
 * Changes three existing tables: Charts loses PlayerCount, Plays gains an IsCounted flag with a
 * partial index over ended but uncounted rows, and LoginWindows gains a Shard column that joins
 * its primary key. The key is dropped first and added again once Shard exists. Down reverses the
 * schema, but not the data: dropped PlayerCount values do not come back.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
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

            migrationBuilder.DropColumn(
                name: "PlayerCount",
                table: "Charts");

            // Existing plays get false, so those that have already ended enter the uncounted index
            // below as soon as it is built.
            migrationBuilder.AddColumn<bool>(
                name: "IsCounted",
                table: "Plays",
                type: "INTEGER",
                nullable: false,
                defaultValue: false);

            migrationBuilder.AddColumn<int>(
                name: "Shard",
                table: "LoginWindows",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // One Address and Window may now hold several rows that differ in Shard: (a, 5, 0) and
            // (a, 5, 1) can coexist, while a second (a, 5, 0) is rejected.
            migrationBuilder.AddPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows",
                columns: new[] { "Address", "Window", "Shard" });

            // Holds only rows matching the filter: a play with EndedAt 1000 and IsCounted 0 is in
            // it, and leaves once IsCounted becomes 1. SQLite uses a partial index only when the
            // query's own conditions imply the filter.
            migrationBuilder.CreateIndex(
                name: "IX_Plays_Uncounted",
                table: "Plays",
                column: "Id",
                filter: "\"EndedAt\" IS NOT NULL AND NOT \"IsCounted\"");

            // The primary key starts with Address, so a search by Window alone needs its own
            // index.
            migrationBuilder.CreateIndex(
                name: "IX_LoginWindows_Window",
                table: "LoginWindows",
                column: "Window");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Goes before IsCounted is dropped, because the index filter reads that column.
            migrationBuilder.DropIndex(
                name: "IX_Plays_Uncounted",
                table: "Plays");

            migrationBuilder.DropPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows");

            migrationBuilder.DropIndex(
                name: "IX_LoginWindows_Window",
                table: "LoginWindows");

            migrationBuilder.DropColumn(
                name: "IsCounted",
                table: "Plays");

            migrationBuilder.DropColumn(
                name: "Shard",
                table: "LoginWindows");

            // Rows in Charts restart at 0, since the earlier counts were deleted by Up.
            migrationBuilder.AddColumn<int>(
                name: "PlayerCount",
                table: "Charts",
                type: "INTEGER",
                nullable: false,
                defaultValue: 0);

            // The key is Address alone again, so this step needs at most one row per Address.
            migrationBuilder.AddPrimaryKey(
                name: "PK_LoginWindows",
                table: "LoginWindows",
                column: "Address");
        }
    }
}
