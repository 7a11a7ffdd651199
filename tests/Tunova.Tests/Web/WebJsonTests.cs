/*
 * Pins down how the WebJson readers treat present, absent, null and ill-typed values. Most cases
 * wrap a value under the key "k" and expect either the value read or a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tunova.Web;

namespace Tunova.Tests.Web;

public sealed class WebJsonTests
{
    // Each rule against a present value, an absent key and a JSON null: the value read, or "fail".
    [Theory]
    [InlineData("required", "5", "fail", "fail")]
    [InlineData("absent", "5", "-1", "fail")]
    [InlineData("absentOrNull", "5", "-1", "-1")]
    [InlineData("nullAs", "5", "fail", "-1")]
    public void NumberRules(string rule, string present, string absent, string nul)
    {
        // For "nullAs" the three reads give "5", "fail" and "-1": null takes the fallback, but the
        // key must exist.
        Assert.Equal(present, ReadLong(rule, "{\"k\": 5}"));
        Assert.Equal(absent, ReadLong(rule, "{}"));
        Assert.Equal(nul, ReadLong(rule, "{\"k\": null}"));
    }

    [Fact]
    public void RequiredStringAcceptsNullAsNoString()
    {
        Assert.Null(WebJson.Parse("{\"k\": null}").Required<string?>("k"));
        // RequiredText turns the same null into an empty string, where Required keeps it null.
        Assert.Equal("", WebJson.Parse("{\"k\": null}").RequiredText("k"));
        Assert.Throws<JsonException>(() => WebJson.Parse("{}").Required<string?>("k"));
    }

    [Theory]
    [InlineData("\"42\"", 42)]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    public void NumbersAreAlsoReadFromNumericStrings(string value, long expected)
    {
        Assert.Equal(expected, WebJson.Parse($"{{\"k\": {value}}}").Required<long>("k"));
    }

    /// <summary>
    /// Text that is no number, an array, and 3000000000, which exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"x\"")]
    [InlineData("[1]")]
    [InlineData("3000000000")]
    public void WrongKindsFail(string value)
    {
        Assert.Throws<JsonException>(() => WebJson.Parse($"{{\"k\": {value}}}").Required<int>("k"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("<html>")]
    public void UnreadableBodiesFail(string body)
    {
        // ThrowsAny also accepts types derived from JsonException, which the parser throws for
        // malformed text; Throws would demand the exact type. The body "null" is valid JSON, yet
        // must fail too.
        Assert.ThrowsAny<JsonException>(() => WebJson.Parse(body));
    }

    [Fact]
    public void FixedListsNeedEnoughValuesAndReadTheFirstOnes()
    {
        // Four values for a length of 3 drop the last; two values, or an object in place of the
        // list, fail.
        Assert.Equal([1, 2, 3], WebJson.Parse("{\"k\": [1, 2, 3, 4]}").RequiredFixed<int>("k", 3));
        Assert.Throws<JsonException>(() => WebJson.Parse("{\"k\": [1, 2]}").RequiredFixed<int>("k", 3));
        Assert.Throws<JsonException>(() => WebJson.Parse("{\"k\": {}}").RequiredFixed<int>("k", 3));
    }

    /// <summary>
    /// Applies the named rule with -1 as fallback, which no sample contains, so "-1" can only mean
    /// the fallback. Only a JsonException becomes "fail"; another exception type fails the test.
    /// The last arm serves "nullAs".
    /// </summary>
    private static string ReadLong(string rule, string text)
    {
        var json = JsonNode.Parse(text)!;
        try
        {
            return (rule switch
            {
                "required" => json.Required<long>("k"),
                "absent" => json.Absent("k", -1L),
                "absentOrNull" => json.AbsentOrNull("k", -1L),
                _ => json.NullAs("k", -1L),
            }).ToString();
        }
        catch (JsonException)
        {
            return "fail";
        }
    }
}
