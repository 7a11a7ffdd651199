using BenchmarkDotNet.Running;
using Tunova.Benchmarks.Desktop;

namespace Tunova.Benchmarks;

public static class Program
{
    // With no arguments every benchmark runs, so a plain `dotnet run` never waits for a choice on the console.
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BareWindow.ARGUMENT)
        {
            BareWindow.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
    }
}
