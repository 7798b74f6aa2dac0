using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Game.Services;

namespace Darkroom.Game.Storage;

/// <summary>
/// The picture store: keeps the pictures made during this run in memory (the copies their slots show and
/// their JPEG files), writes each new pair to disk, retries a write that failed, and answers which pictures a
/// slot of a book holds, from memory first and from its file second. Books are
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

    /// <summary>The book (its save name) of the slot the next picture is stored in.</summary>
    public string CurrentFolder => folder;

    /// <summary>The slot the next picture is stored in.</summary>
    public int CurrentPictureIndex => pictureIndex;

    /// <summary>Records the book and slot the next <see cref="AddPictureToContainer"/> saves to; called when a drawing starts.</summary>
    public void SetPictureData(string _folder, int _pictureIndex)
    {
        folder = _folder;
        pictureIndex = _pictureIndex;
        // a new drawing is a moment to try again what could not be written before
        if (UnsavedCount > 0) RetryUnsaved();
    }

    /// <summary>
    /// Keeps the pictures as those of the slot recorded by <see cref="SetPictureData"/> (replacing what it held) —
    /// the copies its slot shows and the container's JPEG files — and writes the files to that slot's file.
    /// True when the file was written; otherwise the pair stays in memory, marked unsaved, for a retry
    /// (<see cref="RetryUnsaved"/>), and <see cref="LastSaveProblem"/> says why.
    /// </summary>
    public bool AddPictureToContainer(PicturesContainer _picturesContainer, Texture _drawingTex, Texture _renderTex)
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

        // the slot keeps small copies: the drawing's own textures go with the drawing
        thisNewPicturesContainer.DrawingPicture = SlotPicture.Of(_drawingTex);
        thisNewPicturesContainer.PictureIndex = pictureIndex;
        thisNewPicturesContainer.RenderedPicture = SlotPicture.Of(_renderTex);
        thisNewPicturesContainer.Files = _picturesContainer;
        var saved = Write(folder, thisNewPicturesContainer);
        var problem = LastSaveProblem;
        if (saved && UnsavedCount > 0) RetryUnsaved();
        LastSaveProblem = problem;
        return saved;
    }

    /// <summary>Why the latest write of a slot's file failed ("The disk is full", …), or null when it succeeded.</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>How many slots of this run hold pictures whose file has not been written.</summary>
    public int UnsavedCount => newPicturesFolders.Sum(f => f.newPicturesContainers.Count(e => !e.IsSaved));

    /// <summary>Whether a slot's pictures of this run wait for their file to be written.</summary>
    public bool IsUnsaved(string _folder, int _pictureIndex) => FindThisNewPicturesContainer(_folder, _pictureIndex) is { IsSaved: false };

    /// <summary>Writes the file of every slot whose earlier write failed; true when none is left unsaved.</summary>
    public bool RetryUnsaved()
    {
        foreach (var book in newPicturesFolders)
        {
            foreach (var entry in book.newPicturesContainers)
            {
                if (!entry.IsSaved) Write(book.FolderName, entry);
            }
        }

        return UnsavedCount == 0;
    }

    private bool Write(string _folder, NewPicturesContainer entry)
    {
        var problem = entry.Files == null
            ? "The pictures are missing"
            : SaveLoad.TrySave(entry.Files, _folder, entry.PictureIndex.ToString(CultureInfo.InvariantCulture));
        entry.IsSaved = problem == null;
        entry.SaveProblem = problem;
        LastSaveProblem = problem;
        return problem == null;
    }

    /// <summary>
    /// The slot-sized sketch and render of a slot: this run's copies when it was drawn in this run, otherwise
    /// copies decoded from its file. False, with both outputs null, when the slot holds no readable pair.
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

        if (!GetFullPictures(_folder, _pictureIndex, out var drawing, out var render)) return false;
        _drawingTex = SlotPicture.Of(drawing!);
        _renderTex = SlotPicture.Of(render!);
        return true;
    }

    /// <summary>
    /// The full-size sketch and render of a slot, as new textures decoded from this run's JPEG files or from the
    /// slot's file: for the picture viewer and its export. False, with both outputs null, when there is none.
    /// </summary>
    public bool GetFullPictures(string _folder, int _pictureIndex, out Texture? _drawingTex, out Texture? _renderTex)
    {
        _drawingTex = null;
        _renderTex = null;
        var file = _pictureIndex.ToString(CultureInfo.InvariantCulture);
        var saved = FindThisNewPicturesContainer(_folder, _pictureIndex)?.Files;
        var fromDisk = saved == null;
        if (fromDisk)
        {
            // the first read of a book from disk in a run also clears what interrupted saves left beside its slots
            if (tidiedBooks.Add(_folder))
            {
                SaveLoad.RemoveLeftoverTemporaries(_folder);
            }

            saved = SaveLoad.Load<PicturesContainer>(_folder, file);
        }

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
            if (fromDisk) SaveLoad.MoveAside(SaveLoad.GetFilePath(_folder, file), "its pictures do not decode");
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

    protected override void OnDestroy()
    {
        // the game is closing: one last try for pictures whose file could not be written
        if (UnsavedCount > 0 && !RetryUnsaved())
        {
            Log.Warning($"{UnsavedCount} picture(s) of this run could not be written to disk and are lost: {LastSaveProblem}");
        }

        SceneServices.For(SceneObject.Runtime).Remove(this);
    }
}
