/*
 * Adds a required text column NoteSkin to PlayLogs, so that table must already exist; rolling back
 * drops the column and its values.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class PlayLogNoteSkin : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The default fills rows already in the table, which a non-null column needs.
            migrationBuilder.AddColumn<string>(
                name: "NoteSkin",
                table: "PlayLogs",
                type: "text",
                nullable: false,
                defaultValue: "");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropColumn(
                name: "NoteSkin",
                table: "PlayLogs");
        }
    }
}
