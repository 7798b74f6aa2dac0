using Xunit;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>A test that needs the X virtual frame buffer; skipped, saying why, when none can be started.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualDisplay.Shared == null) Skip = $"No X server for the window tests: {VirtualDisplay.Problem}";
    }
}
