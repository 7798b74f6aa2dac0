using System.Runtime.InteropServices;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.UI.Kit;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>Gives the window the game's icon, in the sizes task bars and window switchers pick from.</summary>
internal static class WindowIcon
{
    private static readonly int[] sizes = [16, 32, 48, 64, 128];

    /// <summary>Sets the icon on the open window; a failure costs only the icon.</summary>
    public static unsafe void Apply()
    {
        try
        {
            var pixels = sizes.Select(AppIcon.Rgba).ToArray();
            var handles = pixels.Select(p => GCHandle.Alloc(p, GCHandleType.Pinned)).ToArray();
            try
            {
                var images = stackalloc Image[sizes.Length];
                for (var i = 0; i < sizes.Length; i++)
                {
                    images[i] = new Image
                    {
                        Data = (void*)handles[i].AddrOfPinnedObject(),
                        Width = sizes[i],
                        Height = sizes[i],
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                }
                // the window library copies the pixels before it returns
                Raylib.SetWindowIcons(images, sizes.Length);
            }
            finally
            {
                foreach (var handle in handles) handle.Free();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The window icon could not be set: {e.Message}");
        }
    }
}
