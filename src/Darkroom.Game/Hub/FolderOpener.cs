using System.Diagnostics;
using Darkroom.Engine.Diagnostics;

namespace Darkroom.Game.Hub;

/// <summary>Shows a folder in the platform's file manager: xdg-open on Linux, explorer on Windows, open on macOS.</summary>
public static class FolderOpener
{
    /// <summary>The program and its arguments for <paramref name="folder"/> on this platform.</summary>
    public static (string Program, string[] Arguments) CommandFor(string folder) =>
        OperatingSystem.IsWindows() ? ("explorer", [folder])
        : OperatingSystem.IsMacOS() ? ("open", [folder])
        : ("xdg-open", [folder]);

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and asks the file manager to show it; null on success, otherwise
    /// why not. The folder goes as one argument, never through a shell.
    /// </summary>
    public static string? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var (program, arguments) = CommandFor(folder);
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            return process == null ? $"{program} did not start" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"Cannot show the folder {folder}: {e.Message}");
            return e.Message;
        }
    }
}
