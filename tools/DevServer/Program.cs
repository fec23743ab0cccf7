/*
 * Runs the dev server as a console process: it loads the options, starts the server, prints its
 * addresses and then waits until SIGINT or SIGTERM completes a shared task. Start-up failures it
 * recognises become a message on standard error and a distinct exit code, while a normal stop
 * returns 0. Log output goes through one console logger factory that outlives the server.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace DevServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // The two defaults cover threads that set no culture of their own, and the third covers
        // the current one, so numbers and dates format alike whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        DevServerOptions options;
        try
        {
            options = DevServerOptions.Load(args);
        }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or FormatException or InvalidDataException)
        {
            Console.Error.WriteLine("devserver: " + e.Message);
            Console.Error.WriteLine("usage: DevServer [--port N] [--seed N] [--settings FILE] [--data FILE|:memory:]");
            return 2;
        }
        // Fills in the path only when the options left it null, so a given file or :memory: is
        // kept.
        options.DataFile ??= DevServer.State.Database.DefaultFile();

        using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
        var stop = new TaskCompletionSource();
        // Cancel suppresses the default termination, so Main can resume and dispose the server.
        // TrySetResult tolerates a repeated signal, where SetResult would throw.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });

        RunningDevServer server;
        try
        {
            server = await DevServerApp.StartAsync(options, log: new ForwardingProvider(loggers));
        }
        catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
                                    || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine($"devserver: port {options.Port} on 127.0.0.1 is already in use (is another server running?); choose another with --port N, or 0 for a free one");
            return 3;
        }
        catch (DevServer.State.DataFileException e)
        {
            Console.Error.WriteLine("devserver: " + e.Message);
            // Exit codes: 4 for a file in use, 6 for a newer one, 5 for any other data problem.
            return e.Problem switch { DevServer.State.DataFileProblem.InUse => 4, DevServer.State.DataFileProblem.Newer => 6, _ => 5 };
        }
        // Disposal runs in reverse order of declaration, so the server stops before the signal
        // handlers and loggers go.
        await using var running = server;
        // The local stand-in for the SMS gateway: codes go to the console, as a phone would show them.
        server.SmsSent += (phone, code) => Console.WriteLine($"sms to {phone}: verification code {code}");
        Console.WriteLine($"devserver: data in {server.DataFile}");
        if (server.VoidedHands > 0)
            Console.WriteLine($"devserver: {server.VoidedHands} hand(s) of the last run did not finish: made void, their bets stay with their owners");
        Console.WriteLine($"devserver: api {server.ApiUrl} hall {server.HallUrl} (seed {options.Seed})");
        Console.WriteLine($"listening on {server.BaseUrl.GetLeftPart(UriPartial.Authority)}");
        await stop.Task;
        Console.WriteLine("devserver: stopping");
        return 0;
    }

    private sealed class ForwardingProvider(ILoggerFactory factory) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);
        /// <summary>
        /// Empty because Main owns the factory and disposes it.
        /// </summary>
        public void Dispose() { }
    }
}
