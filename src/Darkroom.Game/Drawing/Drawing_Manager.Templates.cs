using System.Numerics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Engine.UI;
using Orvik;

namespace Darkroom.Game.Drawing;

/// <summary>
/// The template panel: the order's ready-made drawings as icons, opened to choose one and closed after; a
/// chosen template is laid on a clean sheet as strokes that undo removes one by one.
/// </summary>
public sealed partial class Drawing_Manager
{
    /// <summary>Width of the template panel, open or closed.</summary>
    public const float TemplatePanelWidth = 275f;

    /// <summary>Height of the closed template panel.</summary>
    public const float TemplatePanelClosedHeight = 325f;

    /// <summary>Height of the open template panel.</summary>
    public const float TemplatePanelOpenHeight = 790f;

    public bool templatesOpened;
    public SceneObject? templateButtonGO;
    public RectTransform? templateButtonRectTr;
    public Button? templateButton;
    public TemplateContainer[] templateContainers = [];
    public SceneObject? closeTemplateButtonGO;
    public SceneObject? templateSplinesGO;

    /// <summary>The tool row and done button; moved aside while the template panel is shown, so both have room.</summary>
    public RectTransform? toolbarRectTr;

    /// <summary>How far <see cref="toolbarRectTr"/> moves right while the template panel is shown.</summary>
    public float toolbarShiftWithTemplates = 150f;

    /// <summary>Builds a template's strokes on the paper.</summary>
    public TemplateDrawingFactory? templateFactory;

    // icon textures by icon, painted once and kept for the run, so a drawing does not upload them again
    private readonly Dictionary<Books.TemplateIcon, Texture> iconTextures = new();
    private Texture?[] templateIconTextures = [];

    /// <summary>The template panel's own button: opens the panel and keeps the painters off while it is open.</summary>
    public void OnOpenTemplateButtonPressed()
    {
        if (templateButton != null) templateButton.Interactable = false;
        // a card past the order's templates would be blank and lay nothing, so it stays hidden
        var offered = OfferedTemplateCount();
        for (var i = 0; i < templateContainers.Length; i++)
        {
            templateContainers[i].SetButtonActive(i < offered);
            templateContainers[i].SceneObject.SetActive(i < offered);
        }
        SetPaintersEnabled(false);
        SetTemplatePanelHeight(TemplatePanelOpenHeight);
        SetActive(closeTemplateButtonGO, true);
        ShowLook(lastButtonAnimator, NormalTrigger);
        templatesOpened = true;
    }

    /// <summary>Closes the panel: only the first template's icon stays, the painters are back on, the tool looks selected again.</summary>
    public void OnCloseTemplateButtonPressed()
    {
        if (templateButton != null) templateButton.Interactable = true;
        for (var i = 0; i < templateContainers.Length; i++)
        {
            templateContainers[i].SetButtonActive(false);
            if (i > 0) templateContainers[i].SceneObject.SetActive(false);
        }
        SetPaintersEnabled(true);
        SetTemplatePanelHeight(TemplatePanelClosedHeight);
        SetActive(closeTemplateButtonGO, false);
        ShowLook(lastButtonAnimator, SelectedTrigger);
        templatesOpened = false;
    }

    /// <summary>Lays template <paramref name="_index"/> of the order on a clean sheet; nothing for an index the order lacks.</summary>
    public void OnTemplateButtonPressed(int _index)
    {
        var templates = promptData.TemplatePrefabs;
        if (templates == null || _index < 0 || _index >= templates.Length || templates[_index] == null) return;

        DestroyTemplateDrawing();
        RestartDrawing();
        if (templateFactory != null)
        {
            templateSplinesGO = templateFactory.Instantiate(templates[_index]);
            var strokes = templateSplinesGO.GetComponentsInChildren<SplineMesh>(includeInactive: true);
            foreach (var stroke in strokes)
            {
                stroke.RebuildImmediate();
                AddStrokeSpline(stroke);
                LiftStroke(stroke, PainterScript.BaseLift + PainterScript.LiftPerStroke * SplinesCounter);
            }
            foreach (var stroke in strokes) stroke.RebuildImmediate();
        }
        OnCloseTemplateButtonPressed();
        EnableDrawingFinish();
    }

    private void SetUpTemplates()
    {
        SetActive(templateButtonGO, false);
        var icons = promptData.TemplateIcons;
        var templates = promptData.TemplatePrefabs;
        if (icons != null && templates is { Length: > 0 })
        {
            if (templates.Length >= 2)
            {
                MakeIconTextures(icons);
                if (templateContainers.Length > 0) templateContainers[0].SetTemplate(IconTexture(0));
                var shown = Math.Min(icons.Length, templateContainers.Length);
                for (var i = 1; i < templateContainers.Length; i++)
                {
                    // a container past the order's icons keeps no icon of an earlier order
                    templateContainers[i].SetTemplate(i < shown ? IconTexture(i) : null);
                    templateContainers[i].SceneObject.SetActive(false);
                }
                templatesOpened = false;
                SetTemplatePanelHeight(TemplatePanelClosedHeight);
                if (templateButton != null) templateButton.Interactable = true;
                SetActive(templateButtonGO, true);
                tutorialManager?.TryToStartTutorial3();
            }
            if (OrvikKit.gameConfig.DefaultTemplate > 0) OnTemplateButtonPressed(templates.Length - 1);
        }
        SetActive(closeTemplateButtonGO, false);
        if (toolbarRectTr != null)
        {
            var shown = templateButtonGO is { IsDestroyed: false, ActiveSelf: true };
            toolbarRectTr.AnchoredPosition = new Vector2(shown ? toolbarShiftWithTemplates : 0f, toolbarRectTr.AnchoredPosition.Y);
        }
    }

    private void MakeIconTextures(Books.TemplateIcon[] icons)
    {
        templateIconTextures = new Texture?[icons.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = icons[i];
            if (icon == null) continue;
            if (!iconTextures.TryGetValue(icon, out var texture)) iconTextures[icon] = texture = icon.ToTexture();
            templateIconTextures[i] = texture;
        }
    }

    private int OfferedTemplateCount()
    {
        var icons = promptData.TemplateIcons?.Length ?? 0;
        var templates = promptData.TemplatePrefabs?.Length ?? 0;
        return Math.Min(Math.Min(icons, templates), templateContainers.Length);
    }

    private Texture? IconTexture(int index) => index < templateIconTextures.Length ? templateIconTextures[index] : null;

    private void SetTemplatePanelHeight(float height)
    {
        if (templateButtonRectTr != null) templateButtonRectTr.SizeDelta = new Vector2(TemplatePanelWidth, height);
    }

    private void DestroyTemplateDrawing()
    {
        if (templateSplinesGO is { IsDestroyed: false } drawing) SceneObject.Destroy(drawing);
        templateSplinesGO = null;
    }

    private static void LiftStroke(SplineMesh stroke, float lift)
    {
        for (var i = 0; i < stroke.PointCount; i++)
        {
            var position = stroke.GetPoint(i).Position;
            stroke.MovePoint(i, position with { Y = lift });
        }
    }
}
