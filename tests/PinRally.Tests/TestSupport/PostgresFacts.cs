namespace PinRally.Tests.TestSupport;

/// <summary>A fact that needs a real PostgreSQL server: skipped with the reason where the machine has none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() { Skip = PostgresTestCluster.SkipReason; }
}

/// <summary>Marks a test class whose tests all need the shared PostgreSQL cluster (see <see cref="StoreFactAttribute"/>).</summary>
public interface IPostgresTestClass;

/// <summary>
/// A fact of a suite that runs once per store: inherited by each store's test class, and skipped with the reason
/// in the PostgreSQL class where the machine has no PostgreSQL.
/// </summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("PinRally.Tests.TestSupport.StoreFactDiscoverer", TestPart.Assembly)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(Xunit.Abstractions.IMessageSink sink) : Xunit.Sdk.FactDiscoverer(sink)
{
    public override IEnumerable<Xunit.Sdk.IXunitTestCase> Discover(Xunit.Abstractions.ITestFrameworkDiscoveryOptions options,
        Xunit.Abstractions.ITestMethod method, Xunit.Abstractions.IAttributeInfo attribute)
    {
        return StoreSkip.Skipped(DiagnosticMessageSink, method) ?? base.Discover(options, method, attribute);
    }
}

/// <summary>The theory form of <see cref="StoreFactAttribute"/>.</summary>
[Xunit.Sdk.XunitTestCaseDiscoverer("PinRally.Tests.TestSupport.StoreTheoryDiscoverer", TestPart.Assembly)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreTheoryDiscoverer(Xunit.Abstractions.IMessageSink sink) : Xunit.Sdk.TheoryDiscoverer(sink)
{
    public override IEnumerable<Xunit.Sdk.IXunitTestCase> Discover(Xunit.Abstractions.ITestFrameworkDiscoveryOptions options,
        Xunit.Abstractions.ITestMethod method, Xunit.Abstractions.IAttributeInfo attribute)
    {
        return StoreSkip.Skipped(DiagnosticMessageSink, method) ?? base.Discover(options, method, attribute);
    }
}

/// <summary>The one skipped case a store test gets in the PostgreSQL class where the machine has no PostgreSQL.</summary>
internal static class StoreSkip
{
    public static IEnumerable<Xunit.Sdk.IXunitTestCase>? Skipped(Xunit.Abstractions.IMessageSink sink, Xunit.Abstractions.ITestMethod method)
    {
        var type = global::ReflectionAbstractionExtensions.ToRuntimeType(method.TestClass.Class);
        if (typeof(IPostgresTestClass).IsAssignableFrom(type) && PostgresTestCluster.SkipReason is { } reason)
            return [new Xunit.Sdk.XunitSkippedDataRowTestCase(sink, Xunit.Sdk.TestMethodDisplay.ClassAndMethod,
                Xunit.Sdk.TestMethodDisplayOptions.None, method, reason)];
        return null;
    }
}
