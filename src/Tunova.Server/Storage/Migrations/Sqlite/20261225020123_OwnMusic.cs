/*
 * Adds an optional owner to products and artists, with an index for listing one owner's products
 * by release. OwnerId is a plain number without a foreign key, so the database does not check that
 * the owner exists.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class OwnMusic : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Being nullable, the column needs no default: existing products simply hold null.
            migrationBuilder.AddColumn<long>(
                name: "OwnerId",
                table: "Products",
                type: "INTEGER",
                nullable: true);

            migrationBuilder.AddColumn<long>(
                name: "OwnerId",
                table: "Artists",
                type: "INTEGER",
                nullable: true);

            // OwnerId comes first, so one owner's products lie together, already sorted by
            // ReleasedAt.
            migrationBuilder.CreateIndex(
                name: "IX_Products_OwnerId_ReleasedAt",
                table: "Products",
                columns: new[] { "OwnerId", "ReleasedAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The index must go before its column, as SQLite refuses to drop a column that an
            // index uses.
            migrationBuilder.DropIndex(
                name: "IX_Products_OwnerId_ReleasedAt",
                table: "Products");

            migrationBuilder.DropColumn(
                name: "OwnerId",
                table: "Products");

            migrationBuilder.DropColumn(
                name: "OwnerId",
                table: "Artists");
        }
    }
}
