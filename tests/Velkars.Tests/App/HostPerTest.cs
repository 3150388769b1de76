/*
 * Replaces xUnit's chain of runners so that EngineWorld.StartFresh is called ahead of each test
 * case. The assembly attribute names the framework class, which hands out the executor; from there
 * control passes through the assembly, collection, class and method runners. The upper levels
 * change nothing but the type of the next runner they build, and only the method runner adds
 * behaviour. Leaving out one link would bring xUnit's own runner in below it, and the fresh world
 * would no longer be started.
 */
using System.Reflection;
using Velkars.Engine.Core;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Velkars.Tests.App.HostPerTest", "Velkars.Tests")]

namespace Velkars.Tests.App;

/// <summary>
/// Runs each test case in the world of a new host, started before its class is made: whatever an earlier test left
/// in world- or host-held state (preferences, screen, run-long tallies) is not there for the next one.
/// </summary>
public sealed class HostPerTest(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    /// <summary>
    /// This is where the chain begins: xUnit asks the framework for an executor and gets the nested
    /// one in place of its default.
    /// </summary>
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assembly, ISourceInformationProvider sources, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assembly, sources, diagnostics)
    {
        /// <summary>
        /// The base signature returns void, so the method is async void and nobody can await it;
        /// results and the end of the run reach xUnit through the message sink. Awaiting inside
        /// keeps the runner from being disposed before the run is over.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnostics, executionMessageSink, executionOptions)
    {
        /// <summary>
        /// The new aggregator starts with the errors already gathered at this level and then
        /// collects its own, so a failure recorded in one collection does not spread to its
        /// siblings. The levels below do the same.
        /// </summary>
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
    }

    private sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellation)
        : XunitTestCollectionRunner(testCollection, testCases, diagnostics, messageBus, testCaseOrderer, aggregator, cancellation)
    {
        private readonly IMessageSink _diagnostics = diagnostics;

        /// <summary>
        /// The collection's fixtures travel on to the class runner here; without the mappings, a
        /// test class could not receive them in its constructor.
        /// </summary>
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class,
            IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, _diagnostics, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnostics, IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation, IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnostics, messageBus, testCaseOrderer, aggregator, cancellation,
            collectionFixtureMappings)
    {
        /// <summary>
        /// The constructor arguments were resolved by the class runner and are only handed on,
        /// since the test object itself is made further down, for each test.
        /// </summary>
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method,
            IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            new MethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, constructorArguments).RunAsync();
    }

    private sealed class MethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method,
        IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus messageBus, ExceptionAggregator aggregator,
        CancellationTokenSource cancellation, object[] constructorArguments)
        : XunitTestMethodRunner(testMethod, @class, method, testCases, diagnostics, messageBus, aggregator, cancellation,
            constructorArguments)
    {
        protected override Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
        {
            // The order matters: the base call constructs the test class, and those constructors
            // already use the world. The unit is the test case, so theory rows that xUnit lists at
            // discovery each get a world of their own, while rows it can only enumerate during the
            // run share one.
            EngineWorld.StartFresh();
            return base.RunTestCaseAsync(testCase);
        }
    }
}
