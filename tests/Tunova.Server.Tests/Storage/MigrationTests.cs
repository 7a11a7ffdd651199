using Microsoft.EntityFrameworkCore;
using Tunova.Server.Storage;

namespace Tunova.Server.Tests.Storage;

/// <summary>Each provider's migrations build exactly the model the code declares, so a model change without its migration fails here.</summary>
public sealed class MigrationTests
{
    public static TheoryData<string> Providers => new() { "sqlite", "postgres" };

    [Theory]
    [MemberData(nameof(Providers))]
    public void TheMigrationsMatchTheModel(string provider)
    {
        using var db = DesignTimeContext(provider);

        Assert.False(db.Database.HasPendingModelChanges(), $"the {provider} model has changes no migration holds: add one");
    }

    private static TunovaDb DesignTimeContext(string provider) => provider == "sqlite"
        ? new SqliteDesignTimeFactory().CreateDbContext([])
        : new PostgresDesignTimeFactory().CreateDbContext([]);
}
