using Xunit.Abstractions;
using Xunit.Sdk;

namespace Beatrova.Tests.Playthrough;

/// <summary>Runs a class's tests in the order of their names: the play-throughs continue one another.</summary>
public sealed class StageOrderer : ITestCaseOrderer
{
    public const string TypeName = "Beatrova.Tests.Playthrough.StageOrderer";

    public const string AssemblyName = "Beatrova.Tests";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase =>
        testCases.OrderBy(t => t.TestMethod.Method.Name, StringComparer.Ordinal);
}
