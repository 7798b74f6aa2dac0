namespace Darkroom.Game.Storage;

/// <summary>The pictures of one book made during this run, in the order they were saved.</summary>
public sealed class NewPicturesFolder
{
    /// <summary>The book's save name.</summary>
    public string FolderName = "";

    public List<NewPicturesContainer> newPicturesContainers = new();
}
