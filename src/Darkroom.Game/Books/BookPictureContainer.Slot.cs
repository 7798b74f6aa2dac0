using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Game.Services;

namespace Darkroom.Game.Books;

/// <summary>How a slot shows itself: its caption while empty, its picture pair when done, its highlight and its tap collider.</summary>
public sealed partial class BookPictureContainer
{
    /// <summary>The slot holds a stored picture pair.</summary>
    public bool PictureIsDone;

    /// <summary>The sketch shown in the slot.</summary>
    public Texture? drawingTex;

    public SceneObject? pictureNameGroupGO;
    public SceneObject? pictureSelectionGO;
    public Label? pictureNameText;
    public Color availableTextColor = new(0.18f, 0.16f, 0.2f, 1f);
    public Color unavailableTextColor = new(0.6f, 0.57f, 0.55f, 1f);
    /// <summary>Shown over the pictures while their file could not be written.</summary>
    public SceneObject? unsavedMarkGO;

    public SceneObject? pictureColliderParentGO;
    public SceneObject? pictureColliderGO;
    public SceneObject? picturesGroupGO;
    public MeshRenderer? drawing_MR;
    public MeshRenderer? render_MR;
    public Material? drawingPrefabMaterial;
    public Material? renderPrefabMaterial;
    public Material? drawingMaterial;
    public Material? renderMaterial;

    /// <summary>The slot may be selected.</summary>
    public bool IsAvailable;

    /// <summary>The slot shows a caption, not pictures.</summary>
    public bool IsEmpty;

    /// <summary>The slot shows a blank sheet while its saved pictures wait to be decoded.</summary>
    public bool AwaitsPictures;

    private bool materialsCreated;
    private bool pictureSetted;

    /// <summary>The render shown in the slot (its material's main texture), or null while empty.</summary>
    public Texture? RenderTexture => renderMaterial?.MainTexture as Texture;

    /// <summary>Shows the caption instead of pictures.</summary>
    public void SetEmptyContainer(string _prompt)
    {
        IsEmpty = true;
        pictureNameGroupGO?.SetActive(true);
        picturesGroupGO?.SetActive(false);
        if (pictureNameText != null) pictureNameText.Text = _prompt;
    }

    /// <summary>Opens or locks the slot for drawing: its tap collider and caption colour follow.</summary>
    public void SetContainerAvailable(bool _available)
    {
        IsAvailable = _available;
        SetColliderActive(_available);
        if (pictureNameText != null) pictureNameText.Color = _available ? availableTextColor : unavailableTextColor;
    }

    /// <summary>Shows a picture pair. Without <paramref name="_forceUpdate"/> a slot that already shows pictures keeps them.</summary>
    public void SetPicturesContainer(Texture _drawingTex, Texture _renderTex, bool _forceUpdate)
    {
        PictureIsDone = true;
        IsAvailable = true;
        IsEmpty = false;
        if (!_forceUpdate && pictureSetted) return;

        pictureSetted = true;
        pictureNameGroupGO?.SetActive(false);
        picturesGroupGO?.SetActive(true);
        if (!materialsCreated)
        {
            drawingMaterial = new Material(drawingPrefabMaterial ?? new Material(Renderer.DefaultShaderName));
            renderMaterial = new Material(renderPrefabMaterial ?? new Material(Renderer.DefaultShaderName));
            if (drawing_MR != null) drawing_MR.SharedMaterial = drawingMaterial;
            if (render_MR != null) render_MR.SharedMaterial = renderMaterial;
            materialsCreated = true;
        }

        AwaitsPictures = false;
        drawingTex = _drawingTex;
        SetTextureToMaterial(drawingMaterial!, _drawingTex);
        SetTextureToMaterial(renderMaterial!, _renderTex);
        SetColliderActive(true);
    }

    /// <summary>Back to an empty slot: a saved pair that turned out unreadable.</summary>
    public void ResetToEmpty()
    {
        PictureIsDone = false;
        AwaitsPictures = false;
        pictureSetted = false;
        drawingTex = null;
        IsAvailable = false;
    }

    /// <summary>Highlight on; the tap collider off while selected.</summary>
    public void SelectPicture()
    {
        pictureSelectionGO?.SetActive(true);
        SetColliderActive(false);
    }

    public void UnselectPicture()
    {
        pictureSelectionGO?.SetActive(false);
        SetColliderActive(true);
    }

    public void SetColliderActive(bool _active) => pictureColliderGO?.SetActive(_active);

    /// <summary>Marks the slot's pictures as not written to disk (or no longer).</summary>
    public void SetUnsavedMark(bool _unsaved)
    {
        if (unsavedMarkGO is { IsDestroyed: false } mark && mark.ActiveSelf != _unsaved) mark.SetActive(_unsaved);
    }

    /// <summary>Whether the slot shows its not-saved mark.</summary>
    public bool IsMarkedUnsaved => unsavedMarkGO is { ActiveSelf: true };

    public void SetColliderParentActive(bool _active) => pictureColliderParentGO?.SetActive(_active);

    /// <summary>
    /// Opens the hub's picture viewer on this slot's pair: the full pictures when <paramref name="_fullDrawing"/>
    /// and <paramref name="_fullRender"/> are given (the slot itself shows small copies), else what the slot shows.
    /// </summary>
    public void ShowPictures(Texture? _fullDrawing = null, Texture? _fullRender = null)
    {
        var hub = SceneServices.Find<IBookMenuHub>();
        if (hub == null) return;
        if (_fullDrawing == null || _fullRender == null || renderMaterial == null)
        {
            hub.ViewPictures(drawingMaterial, drawingTex, renderMaterial);
            return;
        }

        // a material of the viewer's own: the slot's keeps showing its small copy
        var viewed = new Material(renderMaterial) { Name = renderMaterial.Name + " (viewed)" };
        SetTextureToMaterial(viewed, _fullRender);
        hub.ViewPictures(drawingMaterial, _fullDrawing, viewed);
    }

    public static void SetTextureToMaterial(Material _mat, Texture? _tex) => _mat.SetTexture(Material.MainTextureProperty, _tex);
}
