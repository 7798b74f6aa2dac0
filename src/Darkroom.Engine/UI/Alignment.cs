namespace Darkroom.Engine.UI;

/// <summary>Where something sits in a rectangle: a label's lines, or a layout group's children.</summary>
public enum Alignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
