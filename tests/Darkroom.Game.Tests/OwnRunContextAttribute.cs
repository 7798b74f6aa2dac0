using System.Reflection;
using Darkroom.Engine.Context;
using Xunit.Sdk;

namespace Darkroom.Game.Tests;

/// <summary>
/// Gives each test a run context of its own before it runs (a fixture made in the test class's constructor enters
/// it there, earlier): the settings store, the folders, the publisher services, the wallet, the render token, the
/// save hooks, the shared random sequence and the log captures of one test are never another's, so tests run side by side.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnRunContextAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => RunContext.EnterOwn();
}
