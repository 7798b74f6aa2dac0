using System.Reflection;
using Darkroom.Engine.Context;
using Xunit.Sdk;

namespace OrvikKit.Tests;

/// <summary>
/// Gives each test a run context of its own before it runs (a fixture made in the test class's constructor enters
/// it there, earlier): the services, their options and folders and the log captures of one test are never
/// another's, so tests run side by side.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnRunContextAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => RunContext.EnterOwn();
}
