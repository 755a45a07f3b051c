using Xunit.Abstractions;
using Xunit.Sdk;

namespace Bramlot.Desktop.Tests;

/// <summary>Finds the cases of a <see cref="DisplayFactAttribute"/>: one that fails with the reason where CI expects a display and has none.</summary>
public sealed class DisplayFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        DisplayTheoryDiscoverer.Failing(DiagnosticMessageSink, discoveryOptions, testMethod, factAttribute)
        ?? base.Discover(discoveryOptions, testMethod, factAttribute);
}
