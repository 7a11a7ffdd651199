/*
 * Creates the PostgreSQL table that holds upload jobs, with its key and two indexes, and drops it
 * again on rollback. The column lengths and nullability set here are enforced by the database, so
 * a longer string or a missing required value makes the insert fail instead of being cut or filled
 * in.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class MusicJobs : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Columns left nullable are those a job may lack: the title, the resulting track, the
            // message, the end time and the worker. The others have no database default, so an
            // insert must supply them. OwnerId and ProductId are plain numbers without foreign
            // keys: deleting a player or track leaves the job row.
            migrationBuilder.CreateTable(
                name: "MusicJobs",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    OwnerId = table.Column<long>(type: "bigint", nullable: false),
                    UploadName = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    FileName = table.Column<string>(type: "character varying(255)", maxLength: 255, nullable: false),
                    Title = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Bytes = table.Column<long>(type: "bigint", nullable: false),
                    State = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Progress = table.Column<float>(type: "real", nullable: false),
                    ProductId = table.Column<long>(type: "bigint", nullable: true),
                    Message = table.Column<string>(type: "character varying(300)", maxLength: 300, nullable: true),
                    Seconds = table.Column<double>(type: "double precision", nullable: false),
                    CreatedAt = table.Column<long>(type: "bigint", nullable: false),
                    EndedAt = table.Column<long>(type: "bigint", nullable: true),
                    Worker = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: true),
                    LeaseUntil = table.Column<long>(type: "bigint", nullable: false),
                    Attempts = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The ID is text supplied by the writer, not generated; 128 bits in hex fill
                    // exactly 32 characters.
                    table.PrimaryKey("PK_MusicJobs", x => x.Id);
                });

            // Serves one owner's jobs within a span of time.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_OwnerId_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "OwnerId", "CreatedAt" });

            // Finds jobs in a given state, oldest first, without scanning finished ones.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_State_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "State", "CreatedAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Takes both indexes and every job row with it.
            migrationBuilder.DropTable(
                name: "MusicJobs");
        }
    }
}
