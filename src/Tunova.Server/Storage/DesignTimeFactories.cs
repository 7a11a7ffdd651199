using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Design;

namespace Tunova.Server.Storage;

/// <summary>Lets the migration tool build the SQLite context without starting the service.</summary>
public sealed class SqliteDesignTimeFactory : IDesignTimeDbContextFactory<SqliteTunovaDb>
{
    public SqliteTunovaDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<SqliteTunovaDb>().UseSqlite("Data Source=design.db").Options);
}

/// <summary>Lets the migration tool build the PostgreSQL context; adding a migration needs no server.</summary>
public sealed class PostgresDesignTimeFactory : IDesignTimeDbContextFactory<PostgresTunovaDb>
{
    public PostgresTunovaDb CreateDbContext(string[] args) =>
        new(new DbContextOptionsBuilder<PostgresTunovaDb>().UseNpgsql("Host=localhost;Database=tunova").Options);
}
