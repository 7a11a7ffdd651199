/*
 * Adds the EventRounds and LoginWindows tables to the PostgreSQL schema; rolling back drops both
 * along with their rows.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class SharedLoginLimitAndEventRounds : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // No identity annotation is set, so the database generates no Round value and each
            // insert must supply one.
            migrationBuilder.CreateTable(
                name: "EventRounds",
                columns: table => new
                {
                    Round = table.Column<int>(type: "integer", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: false),
                    Difficulty = table.Column<int>(type: "integer", nullable: false),
                    StartsAt = table.Column<long>(type: "bigint", nullable: false),
                    EndsAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // One row per round: a second insert for round 5 is rejected, so changing a
                    // round means updating its row.
                    table.PrimaryKey("PK_EventRounds", x => x.Round);
                });

            migrationBuilder.CreateTable(
                name: "LoginWindows",
                columns: table => new
                {
                    Address = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Window = table.Column<long>(type: "bigint", nullable: false),
                    Count = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // Address alone is the key, so an address has one row whatever its Window.
                    // Moving from window 10 to 11 must overwrite Window and Count; inserting a
                    // second row would violate the key.
                    table.PrimaryKey("PK_LoginWindows", x => x.Address);
                });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "EventRounds");

            migrationBuilder.DropTable(
                name: "LoginWindows");
        }
    }
}
