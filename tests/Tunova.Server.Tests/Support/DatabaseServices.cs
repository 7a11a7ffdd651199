namespace Tunova.Server.Tests.Support;

/// <summary>One service per database, started when a test of the class first asks for it and shared by the class.</summary>
public sealed class DatabaseServices : IAsyncLifetime
{
    private readonly Dictionary<string, Task<TestService>> services = [];
    private readonly Lock gate = new();

    public Task<TestService> ForAsync(string database)
    {
        lock (gate)
        {
            if (!services.TryGetValue(database, out var service))
            {
                service = TestService.StartAsync(database: database);
                services[database] = service;
            }

            return service;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var service in services.Values)
        {
            await (await service).DisposeAsync();
        }
    }
}
