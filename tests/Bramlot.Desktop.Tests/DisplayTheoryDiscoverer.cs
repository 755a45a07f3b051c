using Xunit.Abstractions;
using Xunit.Sdk;

namespace Bramlot.Desktop.Tests;

/// <summary>Finds the cases of a <see cref="DisplayTheoryAttribute"/>: one that fails with the reason where CI expects a display and has none.</summary>
public sealed class DisplayTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        Failing(DiagnosticMessageSink, discoveryOptions, testMethod, theoryAttribute)
        ?? base.Discover(discoveryOptions, testMethod, theoryAttribute);

    /// <summary>The one failing case of a test whose display is missing where CI expects it, or null.</summary>
    internal static IXunitTestCase[]? Failing(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo attribute)
    {
        var needsXdotool = attribute.GetConstructorArguments().FirstOrDefault() is true;
        if (DisplayFactAttribute.FailureReason(needsXdotool) is not { } failure)
        {
            return null;
        }

        return [new ExecutionErrorTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, failure)];
    }
}
