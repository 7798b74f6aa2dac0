using Darkroom.Engine.Context;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Tests.Storage;

/// <summary>Points the persistent data folder at a fresh temporary folder for one test, and back on dispose.</summary>
public sealed class DataFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public DataFolder()
    {
        RunContext.EnterOwn();
        AppPaths.Configure(dataDir: folder.Path, configDir: System.IO.Path.Combine(folder.Path, "config"));
    }

    public string Path => folder.Path;

    /// <summary>The book folder data/&lt;saveName&gt; under the data folder.</summary>
    public string Book(string saveName) => System.IO.Path.Combine(folder.Path, "data", saveName);

    /// <summary>A real JPEG file of a plain colour.</summary>
    public static byte[] Jpeg(Color32 color, int width = 64, int height = 48) => SolidTexture(color, width, height).EncodeToJpg(75);

    public static Texture SolidTexture(Color32 color, int width = 64, int height = 48)
    {
        var texture = new Texture(width, height);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        AppPaths.Configure();
        folder.Dispose();
    }
}
