/*
 * Runs a one-off command and returns its exit code when the first argument names one; otherwise
 * serves until shutdown, and a StartRefusedException from either path becomes exit code 2.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tunova.Server;
using Tunova.Server.Import;
using Tunova.Server.Operators;
using Tunova.Server.Storage;

try
{
    if (args.Length > 0 && args[0] == ImportCommand.NAME) return await ImportCommand.RunAsync(args[1..]);
    if (args.Length > 0 && args[0] == MigrateCommand.NAME) return await MigrateCommand.RunAsync(args[1..]);
    // Gets the whole array, so the command name stays in args[0].
    if (args.Length > 0 && args[0] is GrantOperatorCommand.GRANT or GrantOperatorCommand.REVOKE) return await GrantOperatorCommand.RunAsync(args);

    var app = await ServerApp.BuildAsync(args, null);
    await app.StartAsync();
    // Read after StartAsync, since port 0 is resolved only on binding.
    var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
    app.Logger.LogInformation("Tunova service listening on {Addresses}", string.Join(", ", addresses));
    await app.WaitForShutdownAsync();
    return 0;
}
catch (StartRefusedException refused)
{
    Console.Error.WriteLine("Tunova: " + refused.Message);
    return 2;
}
