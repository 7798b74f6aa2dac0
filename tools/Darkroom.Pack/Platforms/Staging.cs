namespace Darkroom.Pack.Platforms;

/// <summary>Lays out package folders before they are archived.</summary>
public static class Staging
{
    /// <summary>Makes <paramref name="folder"/> empty, deleting what an earlier run left.</summary>
    public static void Fresh(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
    }

    /// <summary>Copies the published game into <paramref name="target"/>, its executable renamed from <paramref name="builtName"/> to <paramref name="executableName"/>.</summary>
    public static void CopyGame(string published, string target, string builtName, string executableName)
    {
        Directory.CreateDirectory(target);
        foreach (var source in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(published, source);
            if (relative == builtName) relative = executableName;
            var destination = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(source, destination, overwrite: true);
        }
        if (!File.Exists(Path.Combine(target, executableName)))
            throw new PackException($"the publish folder {published} holds no {builtName}");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(target, executableName), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }
}
