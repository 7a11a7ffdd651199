using Tunova.Server;
using Tunova.Server.Import;

if (args.Length > 0 && args[0] == ImportCommand.NAME) return await ImportCommand.RunAsync(args[1..]);

var app = await ServerApp.BuildAsync(args, null);
await app.RunAsync();
return 0;
