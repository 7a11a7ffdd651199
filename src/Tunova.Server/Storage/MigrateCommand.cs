using Microsoft.Extensions.Options;

namespace Tunova.Server.Storage;

/// <summary>
/// "migrate": creates the database when the server lacks it and brings its schema up to date, then ends. A deployment
/// runs it once per release before starting its instances with "Tunova:MigrateAtStart" false.
/// </summary>
public static class MigrateCommand
{
    public const string NAME = "migrate";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = ServerApp.ReadCommandOptions(args);
        await using var services = new ServiceCollection().AddSingleton(Options.Create(options)).AddStorage(options).BuildServiceProvider();
        await StorageSetup.MigrateAsync(services, CancellationToken.None);
        Console.WriteLine($"The {options.DatabaseProvider} database is migrated.");
        return 0;
    }
}
