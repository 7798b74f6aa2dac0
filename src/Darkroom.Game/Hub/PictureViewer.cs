using System.Globalization;
using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Books;
using Darkroom.Game.Storage;

namespace Darkroom.Game.Hub;

/// <summary>
/// The picture viewer's card: a done slot's sketch and picture side by side, with "Save picture", which
/// writes both as PNG files into the player's pictures folder and says where they went.
/// </summary>
public sealed class PictureViewer : Component
{
    public Image? sketchImage;
    public Image? pictureImage;
    public Label? titleText;
    public Label? statusText;

    /// <summary>The export folder; null uses the player's pictures folder.</summary>
    public string? exportFolder;

    private Texture? sketch;
    private Texture? picture;

    /// <summary>What the last save wrote, or null.</summary>
    public PictureExport.Result? LastExport { get; private set; }

    protected override void OnEnable()
    {
        if (GameManager.Game_Manager is { } hub) hub.PicturesViewed += Show;
    }

    protected override void OnDisable()
    {
        if (GameManager.Game_Manager is { } hub) hub.PicturesViewed -= Show;
    }

    private void Show(Texture? _sketch, Texture? _picture)
    {
        sketch = _sketch;
        picture = _picture;
        if (sketchImage != null) sketchImage.Texture = _sketch;
        if (pictureImage != null) pictureImage.Texture = _picture;
        if (statusText != null) statusText.Text = "";
        var hub = GameManager.Game_Manager;
        if (titleText != null && hub?.bookData is { } book)
        {
            var index = book.SelectedPictureIndex;
            titleText.Text = book.PromptAvailable(index) ? book.GetShortPrompt(index) : PagesViewManager.FreeSlotCaption;
        }
    }

    /// <summary>Writes the picture and its sketch as PNG files and shows where they went (or why they could not be written).</summary>
    public void Save()
    {
        if (picture == null || sketch == null) return;
        var hub = GameManager.Game_Manager;
        var name = hub?.bookData is { } book
            ? string.Create(CultureInfo.InvariantCulture, $"{book.BookSaveName} {book.SelectedPictureIndex + 1}")
            : "Picture";
        try
        {
            LastExport = PictureExport.Export(picture, sketch, name, exportFolder);
            if (statusText != null) statusText.Text = $"Saved to {LastExport.PicturePath} (the sketch beside it)";
            Log.Info($"Picture saved to {LastExport.PicturePath} and {LastExport.SketchPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (statusText != null) statusText.Text = $"Could not save the picture: {e.Message}";
            Log.Warning($"The picture could not be saved: {e.Message}");
        }
    }
}
