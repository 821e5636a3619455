using Xunit.Abstractions;
using Xunit.Sdk;

namespace KelpMoa.Server.Tests.Support;

/// <summary>Marks a store contract class that runs against PostgreSQL.</summary>
public interface INeedsPostgres;

/// <summary>
/// A fact of the store contract: it runs once per concrete contract class, and is skipped with the
/// reason in a PostgreSQL class when there is no PostgreSQL here.
/// </summary>
[XunitTestCaseDiscoverer("KelpMoa.Server.Tests.Support.StoreFactDiscoverer", "KelpMoa.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        bool needsPostgres = typeof(INeedsPostgres).IsAssignableFrom(testMethod.TestClass.Class.ToRuntimeType());
        string? skip = needsPostgres ? TestPostgres.SkipReason : null;
        var display = options.MethodDisplayOrDefault();
        var displayOptions = options.MethodDisplayOptionsOrDefault();
        yield return skip is null
            ? new XunitTestCase(diagnostics, display, displayOptions, testMethod)
            : new XunitSkippedDataRowTestCase(diagnostics, display, displayOptions, testMethod, skip);
    }
}
