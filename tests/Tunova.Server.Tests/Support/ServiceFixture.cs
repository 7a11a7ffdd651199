namespace Tunova.Server.Tests.Support;

/// <summary>One service shared by the tests of a class; each test signs in players of its own.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public TestService Service { get; private set; } = null!;

    public async Task InitializeAsync() => Service = await TestService.StartAsync();

    public async Task DisposeAsync() => await Service.DisposeAsync();
}
