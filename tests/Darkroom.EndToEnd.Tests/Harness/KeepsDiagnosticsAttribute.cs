using System.Reflection;
using Xunit.Sdk;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>Tells <see cref="TestDiagnostics"/> which test is running, so what a game or sound server shows lands in that test's file.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class KeepsDiagnosticsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) =>
        TestDiagnostics.CurrentTest = $"{methodUnderTest.DeclaringType?.FullName}.{methodUnderTest.Name}";

    public override void After(MethodInfo methodUnderTest) => TestDiagnostics.CurrentTest = null;
}
