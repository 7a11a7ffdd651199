/*
 * Adds a MusicJobs table to the SQLite database, with a text key and two indexes that both end in
 * CreatedAt. EF Core runs Up when the migration is applied and Down when it is rolled back. Down
 * needs only one step, because SQLite drops a table's indexes together with the table, but the
 * stored rows are lost with it.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Tunova.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class MusicJobs : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The maxLength values stay in the EF model only: the column type sent is plain TEXT,
            // and SQLite does not enforce a length. No foreign key is declared, so the database
            // neither checks OwnerId and ProductId against other tables nor removes jobs when such
            // a row goes.
            migrationBuilder.CreateTable(
                name: "MusicJobs",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    OwnerId = table.Column<long>(type: "INTEGER", nullable: false),
                    UploadName = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    FileName = table.Column<string>(type: "TEXT", maxLength: 255, nullable: false),
                    Title = table.Column<string>(type: "TEXT", maxLength: 200, nullable: true),
                    Bytes = table.Column<long>(type: "INTEGER", nullable: false),
                    State = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Progress = table.Column<float>(type: "REAL", nullable: false),
                    ProductId = table.Column<long>(type: "INTEGER", nullable: true),
                    Message = table.Column<string>(type: "TEXT", maxLength: 300, nullable: true),
                    Seconds = table.Column<double>(type: "REAL", nullable: false),
                    CreatedAt = table.Column<long>(type: "INTEGER", nullable: false),
                    EndedAt = table.Column<long>(type: "INTEGER", nullable: true),
                    Worker = table.Column<string>(type: "TEXT", maxLength: 32, nullable: true),
                    LeaseUntil = table.Column<long>(type: "INTEGER", nullable: false),
                    Attempts = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_MusicJobs", x => x.Id);
                });

            // With OwnerId first, one owner's rows lie together in CreatedAt order, so they can be
            // listed by age without a sort.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_OwnerId_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "OwnerId", "CreatedAt" });

            // Serves lookups by State across owners, which the index above cannot seek because it
            // starts with OwnerId.
            migrationBuilder.CreateIndex(
                name: "IX_MusicJobs_State_CreatedAt",
                table: "MusicJobs",
                columns: new[] { "State", "CreatedAt" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "MusicJobs");
        }
    }
}
