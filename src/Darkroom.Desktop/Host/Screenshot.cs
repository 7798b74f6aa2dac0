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
        // the file format follows the extension, so the temporary file keeps ".png"
        var temporary = AtomicFile.ProcessTemporaryPath(full, ".png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written;
            try
            {
                written = Raylib.ExportImage(image, temporary);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (!written)
            {
                Log.Error($"Could not write the screenshot '{full}'");
                AtomicFile.DeleteQuietly(temporary);
                return false;
            }
            File.Move(temporary, full, overwrite: true);
            Log.Info($"Screenshot saved to '{full}'");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the screenshot '{full}': {e.Message}");
            AtomicFile.DeleteQuietly(temporary);
            return false;
        }
    }
}
