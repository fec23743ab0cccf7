using BenchmarkDotNet.Running;
using Benchmarks;

// "window CASE SECONDS [full]" runs one of the window programs that benchmarks/measure.sh watches;
// "server-load [PLAYERS] [SECONDS] [TIMESCALE]" runs simulated players against the local server
// (benchmarks/measure-server.sh); anything else goes to BenchmarkDotNet.
if (args.Length >= 1 && args[0] == "server-load") return ServerLoad.Run(args[1..]);
if (args.Length >= 1 && args[0] == "window")
{
    if (args.Length < 3 || Array.IndexOf(WindowCases.Names, args[1]) < 0 || !double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var seconds))
    {
        Console.Error.WriteLine($"usage: window {string.Join('|', WindowCases.Names)} SECONDS [full]");
        return 2;
    }
    return WindowCases.Run(args[1], seconds, args.Length > 3 && args[3] == "full");
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
