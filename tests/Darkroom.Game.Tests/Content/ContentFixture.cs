using System.Text.Json.Nodes;
using Darkroom.Game.Content;
using Darkroom.Game.Tests.Storage;

namespace Darkroom.Game.Tests.Content;

/// <summary>A copy of the shipped content in a temporary folder, for tests that break one file of it.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public ContentFixture()
    {
        var source = ContentLoader.DefaultFolder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder.Path, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder => folder.Path;

    /// <summary>Reads <paramref name="relative"/> as JSON, lets <paramref name="change"/> edit it, writes it back.</summary>
    public void Edit(string relative, Action<JsonObject> change)
    {
        var path = Path.Combine(Folder, relative);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Folder, relative), text);

    public void Delete(string relative) => File.Delete(Path.Combine(Folder, relative));

    public void Dispose() => folder.Dispose();
}
