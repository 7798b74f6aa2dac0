using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Services;

namespace Darkroom.Game.Storage;

/// <summary>
/// The picture store: keeps the pictures made during this run in memory, writes each new pair to disk, and
/// answers which pictures a slot of a book holds, from memory first and from its file second. Books are
/// known by save name (compared exactly), slots by index. Main thread only.
/// </summary>
public sealed class PicturesSafeManager : Component
{
    /// <summary>The store of the running game (its runtime's); null again once it is destroyed.</summary>
    public static PicturesSafeManager? PicturesSafe_Manager => SceneServices.Find<PicturesSafeManager>();

    /// <summary>Size a texture is created with before a picture is decoded into it; decoding gives it the picture's size.</summary>
    public const int DecodeTextureSize = 512;

    private readonly List<NewPicturesFolder> newPicturesFolders = new();
    private readonly HashSet<string> tidiedBooks = new(StringComparer.Ordinal);
    private string folder = "";
    private int pictureIndex;
    private NewPicturesFolder? thisNewPicturesFolder;
    private NewPicturesContainer? thisNewPicturesContainer;

    /// <summary>The books that received a picture during this run, in order of first save.</summary>
    public IReadOnlyList<NewPicturesFolder> NewPicturesFolders => newPicturesFolders;

    /// <summary>Records the book and slot the next <see cref="AddPictureToContainer"/> saves to; called when a drawing starts.</summary>
    public void SetPictureData(string _folder, int _pictureIndex)
    {
        folder = _folder;
        pictureIndex = _pictureIndex;
    }

    /// <summary>
    /// Keeps the two textures as the pictures of the slot recorded by <see cref="SetPictureData"/> (replacing
    /// what it held) and saves the container's JPEG files to that slot's file.
    /// </summary>
    public void AddPictureToContainer(PicturesContainer _picturesContainer, Texture _drawingTex, Texture _renderTex)
    {
        thisNewPicturesFolder = null;
        foreach (var candidate in newPicturesFolders)
        {
            if (candidate.FolderName == folder)
            {
                thisNewPicturesFolder = candidate;
                break;
            }
        }

        if (thisNewPicturesFolder == null)
        {
            thisNewPicturesFolder = new NewPicturesFolder { FolderName = folder };
            newPicturesFolders.Add(thisNewPicturesFolder);
        }

        thisNewPicturesContainer = FindThisNewPicturesContainer(folder, pictureIndex);
        if (thisNewPicturesContainer == null)
        {
            thisNewPicturesContainer = new NewPicturesContainer();
            thisNewPicturesFolder.newPicturesContainers.Add(thisNewPicturesContainer);
        }

        thisNewPicturesContainer.DrawingPicture = _drawingTex;
        thisNewPicturesContainer.PictureIndex = pictureIndex;
        thisNewPicturesContainer.RenderedPicture = _renderTex;

        SaveLoad.Save(_picturesContainer, folder, pictureIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The sketch and render of a slot: this run's textures when it was drawn in this run, otherwise two new
    /// textures decoded from its file. False, with both outputs null, when the slot holds no readable pair.
    /// </summary>
    public bool GetPicturesContainer(string _folder, int _pictureIndex, out Texture? _drawingTex, out Texture? _renderTex)
    {
        _drawingTex = null;
        _renderTex = null;

        thisNewPicturesContainer = FindThisNewPicturesContainer(_folder, _pictureIndex);
        if (thisNewPicturesContainer != null)
        {
            _drawingTex = thisNewPicturesContainer.DrawingPicture;
            _renderTex = thisNewPicturesContainer.RenderedPicture;
            return true;
        }

        // the first read of a book from disk in a run also clears what interrupted saves left beside its slots
        if (tidiedBooks.Add(_folder))
        {
            SaveLoad.RemoveLeftoverTemporaries(_folder);
        }

        var file = _pictureIndex.ToString(CultureInfo.InvariantCulture);
        var saved = SaveLoad.Load<PicturesContainer>(_folder, file);
        if (saved == null)
        {
            return false;
        }

        var drawing = new Texture(DecodeTextureSize, DecodeTextureSize, TextureFormat.RGBA32, false);
        var render = new Texture(DecodeTextureSize, DecodeTextureSize, TextureFormat.RGBA32, false);
        bool drawingDecoded = false, renderDecoded = false;
        // decoding is most of the cost of a slot; the two pictures are independent, so they decode side by
        // side, and the call still returns only when both are done
        Parallel.Invoke(
            () => drawingDecoded = drawing.LoadImage(saved.DrawingPicture_Safe),
            () => renderDecoded = render.LoadImage(saved.RenderedPicture_Safe));

        // a file whose bytes are not pictures counts as no picture, so the slot is shown empty
        if (!drawingDecoded || !renderDecoded)
        {
            SaveLoad.MoveAside(SaveLoad.GetFilePath(_folder, file), "its pictures do not decode");
            return false;
        }

        _drawingTex = drawing;
        _renderTex = render;
        return true;
    }

    /// <summary>
    /// Whether a slot seems to hold a pair, without reading it: this run's entry, or a file of the slot on disk.
    /// A file that turns out unreadable still answers true here; <see cref="GetPicturesContainer"/> tells.
    /// </summary>
    public bool HasPicturesContainer(string _folder, int _pictureIndex) =>
        FindThisNewPicturesContainer(_folder, _pictureIndex) != null
        || File.Exists(SaveLoad.GetFilePath(_folder, _pictureIndex.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The in-memory entry of a slot, or null; remembers the book's folder as a one-entry cache.</summary>
    public NewPicturesContainer? FindThisNewPicturesContainer(string _folder, int _pictureIndex)
    {
        if (thisNewPicturesFolder == null || thisNewPicturesFolder.FolderName != _folder)
        {
            thisNewPicturesFolder = null;
            foreach (var candidate in newPicturesFolders)
            {
                if (candidate.FolderName == _folder)
                {
                    thisNewPicturesFolder = candidate;
                    break;
                }
            }
        }

        if (thisNewPicturesFolder == null || thisNewPicturesFolder.newPicturesContainers.Count == 0)
        {
            return null;
        }

        foreach (var entry in thisNewPicturesFolder.newPicturesContainers)
        {
            if (entry.PictureIndex == _pictureIndex)
            {
                return entry;
            }
        }

        return null;
    }

    protected override void Awake() => SceneServices.For(SceneObject.Runtime).Set(this);

    protected override void OnDestroy() => SceneServices.For(SceneObject.Runtime).Remove(this);
}
