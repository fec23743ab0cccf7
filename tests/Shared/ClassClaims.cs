using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Holdem.TestSupport;

/// <summary>
/// xunit's own framework, with one addition for running a test assembly in several processes at
/// once: when HOLDEM_TEST_CLAIMS names a folder that the processes share (test.sh makes it), a
/// process runs a test class only if it is the first to claim it there, so each class runs in
/// exactly one process and the processes share the classes out as they free up. Inside a
/// process the classes still run one at a time, as the engine's one world wants. Without the
/// variable every class runs, as usual.
/// </summary>
public sealed class ClassClaimsFramework : XunitTestFramework
{
    public const string ClaimsVariable = "HOLDEM_TEST_CLAIMS";

    /// <summary>The process's name in the claims (which classes ran where, and in what order).</summary>
    public const string WorkerVariable = "HOLDEM_TEST_WORKER";

    public ClassClaimsFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>True when this process is the one to run the class (always, without a claims folder).</summary>
    internal static bool Claim(ITestClass testClass)
    {
        var folder = Environment.GetEnvironmentVariable(ClaimsVariable);
        if (string.IsNullOrEmpty(folder)) return true;
        var name = testClass.TestCollection.TestAssembly.Assembly.Name.Split(',')[0] + "." + testClass.Class.Name;
        foreach (var c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '_');
        try
        {
            // Created only if absent, in one step: of several processes exactly one succeeds.
            using var claim = new FileStream(Path.Combine(folder, name), FileMode.CreateNew, FileAccess.Write);
            var worker = Environment.GetEnvironmentVariable(WorkerVariable) ?? Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            claim.Write(System.Text.Encoding.UTF8.GetBytes(worker + " " + DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            return true;
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, name))) { return false; }
    }

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            Claim(testClass) ? base.RunTestClassAsync(testClass, @class, testCases) : Task.FromResult(new RunSummary());
    }
}
