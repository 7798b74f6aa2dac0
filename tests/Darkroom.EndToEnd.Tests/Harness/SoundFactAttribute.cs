using Xunit;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>A test that needs the X virtual frame buffer and a private sound server; skipped, saying why, when either is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (VirtualDisplay.Shared == null) Skip = $"No X server for the window tests: {VirtualDisplay.Problem}";
        else if (SoundServer.Problem != null) Skip = $"No sound server for the sound tests: {SoundServer.Problem}";
    }
}
