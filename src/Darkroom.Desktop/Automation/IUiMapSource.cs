using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Automation;

/// <summary>Lists the controls visible in the active scene, after the frame has been drawn.</summary>
public interface IUiMapSource
{
    /// <summary>Adds every visible control to <paramref name="into"/>, back to front.</summary>
    void Collect(Runtime runtime, List<UiMapControl> into);
}
