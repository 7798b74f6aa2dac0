namespace Darkroom.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour.</summary>
    SolidColor,

    /// <summary>Keep the target's pixels; only depth starts afresh.</summary>
    DepthOnly,

    /// <summary>Keep the target's pixels and draw over them.</summary>
    Nothing,
}
