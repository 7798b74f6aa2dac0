using System.Diagnostics;
using System.Globalization;

namespace Darkroom.Screens;

/// <summary>One run of the game that sets up one screen at one window size and saves its picture.</summary>
public static class ScreenShot
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(120);

    /// <summary>Takes the picture; null when it was saved, else what went wrong.</summary>
    public static string? Take(string game, string display, string screen, int width, int height, string picture, string? map)
    {
        var folder = Directory.CreateTempSubdirectory("darkroom-screens-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = folder,
            };
            start.ArgumentList.Add(game);
            foreach (var a in new[]
                     {
                         "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
                         "--window", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
                         "--ui-map", Path.Combine(folder, "map.json"), "--gallery-screen", screen, "--screenshot", picture,
                         // the screens wait for transitions, not for a person: no frame need wait for the clock
                         "--fixed-step",
                     })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;
            start.Environment["LP_NUM_THREADS"] = "4";
            // pictures of a fresh player: no token or sound server of the machine's own player leaks in
            start.Environment.Remove("DARKROOM_RENDER_TOKEN");
            start.Environment["DARKROOM_ADS"] = "always";
            File.Delete(picture);
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeLimit))
            {
                process.Kill(entireProcessTree: true);
                return $"the game did not finish within {TimeLimit.TotalSeconds:F0} s";
            }
            if (process.ExitCode != 0) return $"the game exited with {process.ExitCode}: {errors.Result.Trim()}";
            if (!File.Exists(picture)) return $"no picture was saved (see {Path.Combine(folder, "data", "darkroom.log")})";
            if (map != null) File.Copy(Path.Combine(folder, "map.json"), map, overwrite: true);
            return null;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
