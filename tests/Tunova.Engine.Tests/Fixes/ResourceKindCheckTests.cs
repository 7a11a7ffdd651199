/*
 * Checks when ResourceRegistry can refuse a wrong kind from the registered type alone and when it
 * has to build the resource to find out. The factories pass their views through Track, so the
 * built list shows whether a factory ran and gives access to views the registry did not hand back.
 */
using Tunova.Engine.Resources;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Fixes;

public class ResourceKindCheckTests
{
    private readonly ResourceRegistry registry = new();
    private readonly List<View> built = [];

    [Fact]
    public void AKindThatCannotMatchIsRefusedWithoutBuildingAnything()
    {
        // Track returns the type it is given, so Register infers Image as the kind. An Image can
        // never be a Text, and the factory need not run.
        registry.Register("popup/alert", () => Track(new Image("alert")));

        Assert.False(registry.TryLoad<Text>("popup/alert", out _, out var error));

        Assert.Empty(built);
        Assert.Equal("the resource at \"popup/alert\" is a Image, not a Text", error);
    }

    [Fact]
    public void AViewBuiltForTheWrongKindIsDestroyed()
    {
        // Registered as any view, so only building it tells what it is.
        registry.Register<View>("popup/alert", () => Track(new Image("alert")));

        Assert.False(registry.TryLoad<Text>("popup/alert", out _, out var error));

        // The caller never receives the rejected view, so the registry has to destroy it.
        Assert.True(Assert.Single(built).IsDestroyed);
        Assert.Equal("the resource at \"popup/alert\" is a Image, not a Text", error);
    }

    [Fact]
    public void AResourceRegisteredAsABaseKindLoadsAsItsOwnKind()
    {
        // The registered kind is wider than the one asked for, so the decision falls on the built
        // object, an Image, which must be handed over alive.
        registry.Register<View>("popup/alert", () => Track(new Image("alert")));

        Assert.True(registry.TryLoad<Image>("popup/alert", out var image, out _));

        Assert.False(image.IsDestroyed);
    }

    [Fact]
    public void AnInterfaceIsLookedForInWhatTheFactoryBuilds()
    {
        // A View as such does not implement IArtistSetup, but a subclass may, so the registered
        // kind cannot rule the request out.
        registry.Register<View>("popup/artist", () => Track(new ArtistView()));

        Assert.True(registry.TryLoad<IArtistSetup>("popup/artist", out var artist, out _));

        Assert.IsType<ArtistView>(artist);
    }

    /// <summary>
    /// Generic so that the factory keeps the view's own type; returning View would hide from
    /// Register what is built.
    /// </summary>
    private T Track<T>(T view) where T : View
    {
        built.Add(view);
        return view;
    }

    private interface IArtistSetup;

    private sealed class ArtistView() : View("artist"), IArtistSetup;
}
