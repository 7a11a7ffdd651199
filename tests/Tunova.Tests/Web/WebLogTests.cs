/*
 * Checks what WebLog.Redact does to text before logging: token values are masked and long bodies
 * shortened.
 */
using Tunova.Web;

namespace Tunova.Tests.Web;

public sealed class WebLogTests
{
    [Fact]
    public void TokenValuesAreBlanked()
    {
        // The token contains an escaped quote, so masking must not stop there and leave "def"
        // behind.
        Assert.Equal("{\"access_token\": \"***\", \"name\": \"kim\"}", WebLog.Redact("{\"access_token\": \"abc\\\"def\", \"name\": \"kim\"}"));
    }

    [Fact]
    public void ALongBodyIsCutWithItsLengthSaid()
    {
        var logged = WebLog.Redact(new string('x', WebLog.MAX_LOGGED_BODY + 500));

        Assert.StartsWith(new string('x', WebLog.MAX_LOGGED_BODY) + "…", logged);
        Assert.EndsWith($"({WebLog.MAX_LOGGED_BODY + 500} characters)", logged);
    }
}
