/*
 * Creates four tables that hold what users own and have redeemed. The primary keys carry the main
 * rules: they decide what can be recorded only once, per user or across all users. No foreign keys
 * tie the tables to one another or to a user table, so deleting a user's rows elsewhere leaves
 * these in place. Down drops all four with their contents.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Economy : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce maxLength on a TEXT column, so the limit of 32 must be
            // checked before a code is written.
            migrationBuilder.CreateTable(
                name: "CouponUses",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    Code = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    UsedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // A second insert of the same user and code fails, while another user can
                    // still use that code. Text compares by exact case by default, so "ABC" and
                    // "abc" count as two codes.
                    table.PrimaryKey("PK_CouponUses", x => new { x.UserId, x.Code });
                });

            migrationBuilder.CreateTable(
                name: "OwnedItems",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    Kind = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Alias = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    ExpiresAt = table.Column<long>(type: "INTEGER", nullable: true)
                },
                constraints: table =>
                {
                    // ExpiresAt is nullable and stays outside the key, so a user has one row per
                    // Kind and Alias whatever its expiry. Changing the expiry means updating that
                    // row, since a second insert would conflict.
                    table.PrimaryKey("PK_OwnedItems", x => new { x.UserId, x.Kind, x.Alias });
                });

            migrationBuilder.CreateTable(
                name: "RenameTickets",
                columns: table => new
                {
                    UserId = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    Count = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // One row per user: further tickets must change Count, not add rows.
                    table.PrimaryKey("PK_RenameTickets", x => x.UserId);
                });

            // ProductId is text here, unlike the integer ProductId in PlayLogs.
            migrationBuilder.CreateTable(
                name: "StoreReceiptUses",
                columns: table => new
                {
                    ReceiptId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    UserId = table.Column<long>(type: "INTEGER", nullable: false),
                    ProductId = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    Vyn = table.Column<long>(type: "INTEGER", nullable: false),
                    CreditedAt = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The receipt alone is the key, so it can be recorded once across all users,
                    // and a repeat insert fails even under another UserId.
                    table.PrimaryKey("PK_StoreReceiptUses", x => x.ReceiptId);
                });

            // The primary key is ordered by ReceiptId, so finding one user's receipts would scan
            // the table without this index.
            migrationBuilder.CreateIndex(
                name: "IX_StoreReceiptUses_UserId",
                table: "StoreReceiptUses",
                column: "UserId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "CouponUses");

            migrationBuilder.DropTable(
                name: "OwnedItems");

            migrationBuilder.DropTable(
                name: "RenameTickets");

            migrationBuilder.DropTable(
                name: "StoreReceiptUses");
        }
    }
}
