using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>Writes every pixel of its texture each frame (moving bands), so the backend uploads it whole every frame.</summary>
internal sealed class TextureRewriter : Component
{
    public Texture? Texture { get; set; }

    protected override void Update()
    {
        if (Texture == null) return;
        var pixels = Texture.Pixels;
        var width = Texture.Width;
        var shift = Clock.FrameCount * 3;
        for (var y = 0; y < Texture.Height; y++)
        {
            var row = pixels.Slice(y * width, width);
            var band = (byte)((y + shift) & 0xFF);
            for (var x = 0; x < width; x++) row[x] = new Color32((byte)(x + shift), band, (byte)(x ^ y), 255);
        }
        Texture.MarkAllDirty();
    }
}
