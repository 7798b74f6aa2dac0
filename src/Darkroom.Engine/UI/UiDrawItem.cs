using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// One graphic to draw: its rectangle in its local units, the matrix from there to world space (screen
/// pixels with the origin at the bottom left on a screen-space canvas), its colour with the canvas groups'
/// opacity, and an optional clip rectangle: in screen pixels on a screen-space canvas, in the canvas's own
/// local units (its plane) on a world-space one; <see cref="Opacity"/> is the canvas groups' opacity alone,
/// for the parts of a graphic drawn in colours of their own (outlines).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Color Color, Rect Rect, Matrix4x4 LocalToWorld, bool IsClipped, Rect Clip, float Opacity = 1f)
{
    public Image? Image => Graphic as Image;

    public Label? Label => Graphic as Label;

    /// <summary>World (or screen-pixel) units per local unit along the graphic's vertical axis: font size × this = drawn size.</summary>
    public float Scale => new Vector3(LocalToWorld.M21, LocalToWorld.M22, LocalToWorld.M23).Length();

    /// <summary>A local point of the graphic in world space (screen pixels on a screen-space canvas).</summary>
    public Vector3 ToWorld(Vector2 local) => Vector3.Transform(new Vector3(local, 0f), LocalToWorld);

    /// <summary>Corner 0 … 3 of <see cref="Rect"/> in world space, counter-clockwise from the lower left.</summary>
    public Vector3 Corner(int index) => index switch
    {
        0 => ToWorld(new Vector2(Rect.X, Rect.Y)),
        1 => ToWorld(new Vector2(Rect.X, Rect.YMax)),
        2 => ToWorld(new Vector2(Rect.XMax, Rect.YMax)),
        _ => ToWorld(new Vector2(Rect.XMax, Rect.Y)),
    };

    /// <summary>The axis-aligned bounds of the corners, in screen pixels on a screen-space canvas.</summary>
    public Rect Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var c = Corner(i);
                min = Vector2.Min(min, new Vector2(c.X, c.Y));
                max = Vector2.Max(max, new Vector2(c.X, c.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }
}
