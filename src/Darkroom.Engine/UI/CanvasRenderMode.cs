namespace Darkroom.Engine.UI;

/// <summary>Where a canvas lives: over the screen, or on a 3D object in the world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in reference units scaled to the window.</summary>
    ScreenSpace,

    /// <summary>A flat rectangle in the world; its size in world units comes from the transform's scale.</summary>
    WorldSpace,
}
