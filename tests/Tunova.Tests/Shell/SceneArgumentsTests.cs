/*
 * Pins the typed lookup of SceneArguments.TryGet, which needs both the key and a value of the
 * requested type. On failure the out value is the type's default, such as 0 or null. A stored null
 * counts as found for a string but not for a bool, and the caller's map is held by reference.
 */
using Tunova.Scenes;

namespace Tunova.Tests.Shell;

public sealed class SceneArgumentsTests
{
    private static readonly SceneArguments ARGS = new(new Dictionary<string, object?>
    {
        ["count"] = 3,
        ["name"] = "top",
        ["track_id"] = 42L,
        ["nothing"] = null,
    });

    [Fact]
    public void AnIntegerIsReadOnlyFromAnInteger()
    {
        Assert.True(ARGS.TryGet<int>("count", out var count));
        Assert.Equal(3, count);

        Assert.False(ARGS.TryGet<int>("name", out var fromString));
        Assert.Equal(0, fromString);

        Assert.False(ARGS.TryGet<int>("missing", out var missing));
        Assert.Equal(0, missing);

        // A 64-bit number is not an int: the types must match.
        Assert.False(ARGS.TryGet<int>("track_id", out var narrowed));
        Assert.Equal(0, narrowed);
    }

    [Fact]
    public void ANullIsAValueForReferenceTypesOnly()
    {
        Assert.True(ARGS.TryGet<string>("nothing", out var text));
        Assert.Null(text);

        Assert.False(ARGS.TryGet<bool>("nothing", out var flag));
        Assert.False(flag);

        // The key exists but holds an int, so the failure comes from the type, not from a missing
        // entry.
        Assert.False(ARGS.TryGet<string>("count", out var notText));
        Assert.Null(notText);
    }

    [Fact]
    public void TheCallersMapIsSharedAndAMissingOneIsEmpty()
    {
        var map = new Dictionary<string, object?>();
        var args = new SceneArguments(map);
        // Added after construction and still found, so the map must not be copied.
        map["late"] = true;

        Assert.Same(map, args.Args);
        Assert.True(args.TryGet<bool>("late", out var late) && late);
        Assert.Empty(new SceneArguments(null).Args);
    }
}
