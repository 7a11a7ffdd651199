/*
 * Adds PostgreSQL tables that tie users to provider subjects and that record hashes with an
 * expiry. The keys and unique indexes enforce uniqueness in the database, so concurrent writers
 * are held to the same rules. Rolling back drops both tables and their data.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class LinkedProviders : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Identity by default lets PostgreSQL generate Id yet accepts an explicit value; an
            // explicit value does not advance the sequence.
            migrationBuilder.CreateTable(
                name: "LinkedProviders",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserId = table.Column<long>(type: "bigint", nullable: false),
                    Provider = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Subject = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    LinkedAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_LinkedProviders", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "UsedSignInNonces",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    ExpiresAt = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // Inserting a Hash that is already stored fails on this key until the earlier
                    // row is deleted; reaching ExpiresAt removes nothing by itself.
                    table.PrimaryKey("PK_UsedSignInNonces", x => x.Hash);
                });

            // A subject at one provider can appear in only one row, and so belong to one user. The
            // same Subject under another Provider is allowed.
            migrationBuilder.CreateIndex(
                name: "IX_LinkedProviders_Provider_Subject",
                table: "LinkedProviders",
                columns: new[] { "Provider", "Subject" },
                unique: true);

            // Limits a user to one subject per provider: if user 7 has a row for provider A,
            // another A row fails while a B row succeeds.
            migrationBuilder.CreateIndex(
                name: "IX_LinkedProviders_UserId_Provider",
                table: "LinkedProviders",
                columns: new[] { "UserId", "Provider" },
                unique: true);

            // Lets rows be found by an ExpiresAt range without scanning the table.
            migrationBuilder.CreateIndex(
                name: "IX_UsedSignInNonces_ExpiresAt",
                table: "UsedSignInNonces",
                column: "ExpiresAt");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "LinkedProviders");

            migrationBuilder.DropTable(
                name: "UsedSignInNonces");
        }
    }
}
