/*
 * Adds a path column and a size column for a track's small thumbnail and for an artist's
 * background image to the PostgreSQL schema. Up gives existing rows an empty path and size 0, and
 * Down removes the four columns together with whatever they hold.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class ArtistBackgroundAndSmallThumbnail : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The column is NOT NULL, so rows already in the table need the default; a track
            // stored earlier gets "", which Product reads as having only one thumbnail.
            migrationBuilder.AddColumn<string>(
                name: "SmallThumbnail",
                table: "Products",
                type: "text",
                nullable: false,
                defaultValue: "");

            migrationBuilder.AddColumn<long>(
                name: "SmallThumbnailSize",
                table: "Products",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);

            // Existing artists get "", the value Artist uses for no background picture.
            migrationBuilder.AddColumn<string>(
                name: "BackgroundImage",
                table: "Artists",
                type: "text",
                nullable: false,
                defaultValue: "");

            migrationBuilder.AddColumn<long>(
                name: "BackgroundImageSize",
                table: "Artists",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping discards the stored paths and sizes; applying Up again brings back only the
            // defaults.
            migrationBuilder.DropColumn(
                name: "SmallThumbnail",
                table: "Products");

            migrationBuilder.DropColumn(
                name: "SmallThumbnailSize",
                table: "Products");

            migrationBuilder.DropColumn(
                name: "BackgroundImage",
                table: "Artists");

            migrationBuilder.DropColumn(
                name: "BackgroundImageSize",
                table: "Artists");
        }
    }
}
