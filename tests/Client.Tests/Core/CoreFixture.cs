using Engine;
using Holdem.Core;

namespace Client.Tests.Core;

/// <summary>Each test starts from a fresh engine and a client without singletons; log lines are kept.</summary>
public abstract class CoreTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogLevel level, string text)> Logs = new();
    private readonly Action<LogLevel, string> _sink;

    protected CoreTestBase()
    {
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
        Debug.ConsoleEnabled = false;
        _sink = (l, t) => Logs.Add((l, t));
        Debug.AddSink(_sink);
        Host = new HeadlessHost();
    }

    protected int Errors => Logs.Count(l => l.level == LogLevel.Error);

    public void Dispose()
    {
        Debug.RemoveSink(_sink);
        Engine.Host.ResetAll();
        ClientStatics.ResetAll();
    }
}
