namespace Darkroom.Engine.Animation;

/// <summary>The value of an object that a <see cref="ClipBinding"/> writes.</summary>
public enum ClipProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local Euler angle about x, in degrees (the angles are applied Z, then X, then Y).</summary>
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,

    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The object's active flag: active where the curve is 0.5 or more.</summary>
    Active,

    /// <summary>A value written by the binding's own setter (a colour's alpha, a material float).</summary>
    Custom,
}
