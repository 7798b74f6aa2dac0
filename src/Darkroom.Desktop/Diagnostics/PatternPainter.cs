/*
 * Works on the texture and camera handed over through Set; until then LateUpdate changes nothing.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>Keeps the pattern's board filling the window and paints the yellow square at its frame.</summary>
internal sealed class PatternPainter : Component
{
    private Texture? texture;
    private Camera? camera;

    public void Set(Texture quarters, Camera view)
    {
        texture = quarters;
        camera = view;
    }

    protected override void LateUpdate()
    {
        // The square mesh is 2 units wide, so scaling x by the aspect matches the camera's width
        // at half height 1, even after a resize.
        if (camera != null) Transform.LocalScale = new Vector3(camera.Aspect, 1f, 1f);
        // Equality makes this a single paint, on that one frame.
        if (texture == null || Clock.FrameCount != PatternScene.PaintFrame) return;
        var square = PatternScene.PaintedSquare;
        for (var y = square.Y; y < square.YMax; y++)
        for (var x = square.X; x < square.XMax; x++)
            texture.SetPixel(x, y, new Color(1f, 1f, 0f));
        texture.Apply();
    }
}
