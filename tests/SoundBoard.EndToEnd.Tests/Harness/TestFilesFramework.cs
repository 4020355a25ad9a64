/*
 * Plugs into xunit through the assembly attribute and replaces its chain of runners, so that file
 * scopes open and close around the tests. The executor starts the assembly runner, which creates
 * collection runners, and so on through class and method down to the test case. The overrides
 * mostly repeat what xunit's base would do, but create the next runner of this chain. A scope
 * begins before the inner run is awaited and ends after it with the outcome. Folders that could
 * not be deleted then go to the diagnostic sink, while KeptFilesBus adds the kept folders to
 * failure output.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("SoundBoard.EndToEnd.TestFilesFramework", "SoundBoard.EndToEnd.Tests")]

namespace SoundBoard.EndToEnd;

/// <summary>
/// xunit's own way of running tests, with a <see cref="FileScope"/> round the run, each collection, each class
/// and each test case, ended with whether it passed: so the folders of <see cref="TestFiles"/> go when what made
/// them passed, and a failing test's output names the folders kept for a look.
/// </summary>
public sealed class TestFilesFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>
    /// The way into the chain: without this override xunit would use its own executor, and no scope
    /// would ever be opened.
    /// </summary>
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        /// <summary>
        /// The base method returns void, so this has to be async void. Awaiting inside it keeps the
        /// runner from being disposed until the run is over.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
        {
            // Runs once, before any collection starts, so the sweep is done before the tests of
            // this run make folders.
            TestFiles.SweepStale();
            // The outermost scope, which owns the shared folders. A failure somewhere in the run
            // is no reason to keep them all: one stays only if a class or test that used it
            // failed.
            FileScope run = FileScope.Begin(keepsOnFailure: false);
            RunSummary summary = await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
            Report(DiagnosticMessageSink, run.End(summary.Failed == 0));
            return summary;
        }

        protected override async Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            // Begun before the collection runner starts, because collection fixtures are created
            // and disposed inside its RunAsync and may make folders too.
            FileScope collection = FileScope.Begin();
            // Stands in for the base call, which would create xunit's own collection runner and so
            // lose the class and test scopes. The copied aggregator keeps exceptions gathered in
            // one collection out of the next.
            RunSummary summary = await new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
            Report(DiagnosticMessageSink, collection.End(summary.Failed == 0));
            return summary;
        }
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
        {
            // Covers the class fixtures as well as the tests, since the class runner creates and
            // disposes them within RunAsync.
            FileScope scope = FileScope.Begin();
            // The collection's fixture mappings are handed on so that test classes can still
            // receive those fixtures in their constructors.
            RunSummary summary = await new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
            Report(DiagnosticMessageSink, scope.End(summary.Failed == 0));
            return summary;
        }
    }

    private sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource,
            collectionFixtureMappings)
    {
        /// <summary>
        /// Opens no scope: a method only groups its test cases, and each case gets its own in
        /// MethodRunner. This override exists to put that runner in place.
        /// </summary>
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
            object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator),
                CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner : XunitTestMethodRunner
    {
        // The base keeps these to itself.
        private readonly IMessageSink _diagnosticMessageSink;
        private readonly object[] _constructorArguments;

        public MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
            IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
            object[] constructorArguments)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
        {
            _diagnosticMessageSink = diagnosticMessageSink;
            _constructorArguments = constructorArguments;
        }

        // The test class is made, run and disposed inside the test case's run, so all three are in its scope.
        protected override async Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            // The innermost scope. A theory row that xunit discovered as a case of its own gets
            // its own scope, so one row can fail and keep its folders while another's are deleted.
            FileScope scope = FileScope.Begin();
            // The bus is wrapped because a failure is reported during this call, while the scope
            // is still open. By the time the summary comes back, the failure's output has already
            // been sent.
            RunSummary summary = await testCase.RunAsync(_diagnosticMessageSink, new KeptFilesBus(MessageBus, scope), _constructorArguments,
                new ExceptionAggregator(Aggregator), CancellationTokenSource);
            Report(_diagnosticMessageSink, scope.End(summary.Failed == 0));
            return summary;
        }
    }

    /// <summary>Passes every message on; a failure's output gets the folders its failure keeps.</summary>
    private sealed class KeptFilesBus(IMessageBus inner, FileScope scope) : IMessageBus
    {
        /// <summary>
        /// Only failures are rewritten. When the whole run is kept, messages go through untouched.
        /// </summary>
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestFailed failed && !TestFiles.KeepAll)
            {
                string kept = string.Join("", scope.KeptOnFailure().Select(p => $"\n  {p}"));
                // With no folders to name, the output stays exactly as the test wrote it.
                string output = failed.Output + (kept.Length == 0 ? "" : $"\nTest files kept for a look (they are deleted once this passes):{kept}\n");
                // The output of a failure message is read-only, so a new message is built with the
                // same test, time and exception details, and only the output changed.
                message = new TestFailed(failed.Test, failed.ExecutionTime, output, failed.ExceptionTypes, failed.Messages, failed.StackTraces,
                    failed.ExceptionParentIndices);
            }

            // The inner bus's answer is passed back because false asks the runner to stop.
            return inner.QueueMessage(message);
        }

        // The runner that made this bus disposes it.
        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Leftover folders are reported as diagnostics and not as failures, so a cleanup problem does
    /// not change a test's result. An empty list reports nothing.
    /// </summary>
    private static void Report(IMessageSink diagnostics, List<string> undeleted)
    {
        foreach (string problem in undeleted)
        {
            diagnostics.OnMessage(new DiagnosticMessage($"Could not delete test files {problem}"));
        }
    }
}
