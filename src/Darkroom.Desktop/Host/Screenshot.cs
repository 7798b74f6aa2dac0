using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Storage;
using Raylib_cs;

namespace Darkroom.Desktop.Host;

/// <summary>Saves what has been drawn this frame as a PNG; call after drawing, before the frame is presented.</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var png = CaptureScreenPng();
            if (png == null)
            {
                Log.Error($"Could not write the screenshot '{full}'");
                return false;
            }

            // replaced whole, so a tool watching for the file never reads half of it; worth nothing after a crash
            AtomicFile.Replace(full, png, forceToDisk: false, temporaryPath: AtomicFile.ProcessTemporaryPath(full, ".png"));
            Log.Info($"Screenshot saved to '{full}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the screenshot '{full}': {e.Message}");
            return false;
        }
    }

    private static unsafe byte[]? CaptureScreenPng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            // the window library reads the file type as a NUL-terminated string
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);

            if (data == null || size <= 0) return null;
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
