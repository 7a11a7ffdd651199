/*
 * Checks that ResourceRegistry runs the registered factory on each load and explains a failed one.
 * TryLoad returns false with a message, while Load throws for a missing path.
 */
using Tunova.Engine.Resources;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Core;

public class ResourceRegistryTests
{
    private readonly ResourceRegistry registry = new();

    [Fact]
    public void EachLoadBuildsAFreshResource()
    {
        registry.Register("scene/home2", () => new View("home"));

        var first = registry.Load<View>("scene/home2");
        var second = registry.Load<View>("scene/home2");

        Assert.Equal("home", first.Name);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void MissingPathsAndWrongKindsAreClearFailures()
    {
        // The factory makes a string, so asking for a View finds the path but fails on the kind,
        // which gives a different message from a missing path.
        registry.Register("snd/button_click", () => "not a view");

        Assert.False(registry.TryLoad<View>("scene/nowhere", out _, out var missing));
        Assert.Equal("no resource is registered at \"scene/nowhere\"", missing);
        Assert.False(registry.TryLoad<View>("snd/button_click", out _, out var wrong));
        Assert.Equal("the resource at \"snd/button_click\" is a String, not a View", wrong);
        Assert.Throws<ResourceNotFoundException>(() => registry.Load<View>("scene/nowhere"));
    }
}
