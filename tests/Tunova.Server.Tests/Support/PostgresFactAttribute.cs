namespace Tunova.Server.Tests.Support;

/// <summary>A fact about PostgreSQL alone; skipped with the reason when the run has no PostgreSQL server.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresServer == null) Skip = "TUNOVA_TEST_POSTGRES names no PostgreSQL server";
    }
}
