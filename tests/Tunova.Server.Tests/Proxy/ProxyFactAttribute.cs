using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Proxy;

/// <summary>
/// A fact that needs nginx and PostgreSQL. Skipped with the reason when either is missing here, unless
/// "TUNOVA_TEST_REQUIRE_PROXY" is set (CI sets it): there a missing one fails the test instead.
/// </summary>
public sealed class ProxyFactAttribute : FactAttribute
{
    public ProxyFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TUNOVA_TEST_REQUIRE_PROXY") is { Length: > 0 }) return;
        if (NginxProxy.Executable == null) Skip = "nginx is not installed (Debian package nginx); CI installs it";
        else if (TestDatabases.PostgresServer == null) Skip = "TUNOVA_TEST_POSTGRES names no PostgreSQL server";
    }
}
