using System.Globalization;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Storage;

/// <summary>
/// Saves a slot's picture and sketch as PNG files into the player's pictures folder, under "Doodle Darkroom",
/// with names that never replace an earlier export: a taken name gets " (2)", " (3)", … before its extension.
/// </summary>
public static class PictureExport
{
    /// <summary>The folder inside the pictures folder that holds the exports.</summary>
    public const string FolderName = "Doodle Darkroom";

    /// <summary>Environment variable naming another pictures folder to export into (tests and portable setups).</summary>
    public const string PicturesFolderVariable = "DARKROOM_PICTURES_DIR";

    /// <summary>The files one export wrote, and the name kept free for its time-lapse when one was asked for.</summary>
    public sealed record Result(string PicturePath, string SketchPath, string? TimeLapsePath = null);

    /// <summary>What follows the base name of a time-lapse, an animated PNG.</summary>
    public const string TimeLapseSuffix = " time-lapse.png";

    /// <summary>
    /// The export folder: the pictures folder of the platform (on Linux the XDG pictures directory), else
    /// ~/Pictures, or the folder in <see cref="PicturesFolderVariable"/>; then "Doodle Darkroom" inside it.
    /// </summary>
    public static string DefaultFolder()
    {
        var pictures = Environment.GetEnvironmentVariable(PicturesFolderVariable);
        if (string.IsNullOrWhiteSpace(pictures)) pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrWhiteSpace(pictures)) pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, FolderName);
    }

    /// <summary>
    /// Writes the picture as "<paramref name="baseName"/>.png" and the sketch as "<paramref name="baseName"/> sketch.png"
    /// in <paramref name="folder"/> (the default folder when null), numbering the pair when either name is taken;
    /// with <paramref name="withTimeLapse"/>, the number is one whose "&lt;name&gt; time-lapse.png" is free too, for the time-lapse written later.
    /// Throws IOException or UnauthorizedAccessException when the folder cannot be written; nothing is replaced.
    /// </summary>
    public static Result Export(Texture picture, Texture sketch, string baseName, string? folder = null, bool withTimeLapse = false)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(sketch);
        folder ??= DefaultFolder();
        Directory.CreateDirectory(folder);
        var pictureBytes = picture.EncodeToPng();
        var sketchBytes = sketch.EncodeToPng();
        for (var n = 1; n < 10_000; n++)
        {
            var suffix = n == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $" ({n})");
            var picturePath = Path.Combine(folder, baseName + suffix + ".png");
            var sketchPath = Path.Combine(folder, baseName + suffix + " sketch.png");
            var timeLapsePath = withTimeLapse ? Path.Combine(folder, baseName + suffix + TimeLapseSuffix) : null;
            if (File.Exists(picturePath) || File.Exists(sketchPath) || (timeLapsePath != null && File.Exists(timeLapsePath))) continue;
            if (!AtomicFile.TryCreate(picturePath, pictureBytes)) continue;
            if (!AtomicFile.TryCreate(sketchPath, sketchBytes))
            {
                // the pair belongs together: give the number up and try the next one
                AtomicFile.DeleteQuietly(picturePath);
                continue;
            }

            return new Result(picturePath, sketchPath, timeLapsePath);
        }

        throw new IOException($"Every export name for '{baseName}' in {folder} is taken");
    }
}
