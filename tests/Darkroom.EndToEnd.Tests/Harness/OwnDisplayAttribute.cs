namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// Marks a test class that clicks nothing on the shared display: it starts an X server of its own for any window
/// it opens, so it may run beside the clicked games instead of taking a turn among them.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OwnDisplayAttribute : Attribute;
