namespace Darkroom.Pack;

/// <summary>The source checkout the packages are made from.</summary>
public static class Repository
{
    /// <summary>The folder holding Darkroom.slnx, above the tool's binaries or the working folder.</summary>
    public static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "Darkroom.slnx"))) return folder.FullName;
        }
        throw new PackException("the repository (the folder with Darkroom.slnx) is neither above the tool nor above the working folder");
    }
}
