/*
 * Builds the drawing screen's on-screen controls and connects them to the Drawing_Manager passed
 * in. BuildDrawingControls is the entry point: it makes the prompt canvas and the control canvas,
 * then calls the helpers for the pen sizes, the clear confirmation, the tool buttons and the
 * template panel. Control flows one way, since presses call the manager's methods, while the
 * manager receives references to the objects it has to show, hide, move or recolour.
 * BuildDrawingScreen must run this before it fills in its DrawingLayout, because it finds the
 * prompt panel through the prompt_Text set here.
 */
using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Drawing;

namespace Darkroom.Game.Scenes;

public static partial class MainScene
{
    /// <summary>
    /// The drawing screen's controls in reference units (720 × 1280, the paper 512 across in the middle): home
    /// at the top left, the prompt label above the paper, the pen, eraser and undo row and the done button
    /// below it, and the template panel at the lower left when an order offers templates.
    /// </summary>
    private static void BuildDrawingControls(Transform parent, Drawing_Manager drawing, Theme theme)
    {
        var palette = theme.Palette;
        // The prompt sits on a canvas of its own, handed to the manager as a separate object, so
        // it can be switched without touching the controls. Both canvases use sorting order 2.
        var promptCanvas = Ui.ScreenCanvas("Drawing Prompt Canvas", DrawingTunables.CanvasSortingOrder);
        promptCanvas.Transform.SetParent(parent, false);
        var promptPanel = Kit.Panel(promptCanvas, "Prompt Panel", palette.Charcoal with { A = 0.9f }, theme.Radii.Pill);
        promptPanel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(560f, 104f));
        // The label has to stay a direct child of the panel: BuildDrawingScreen takes the label's
        // parent as the layout's prompt panel, and its null-conditional lookup would pass on null
        // without an error.
        var prompt = Kit.Title(promptPanel, "Prompt Text", "", palette.Light, theme.Type.Heading);
        prompt.RectTransform.Stretch(28f, 8f, 28f, 8f);
        drawing.prompt_Text = prompt;
        drawing.drawingCanvas3D_GO = promptCanvas.SceneObject;

        var canvas = Ui.ScreenCanvas("Drawing Canvas", DrawingTunables.CanvasSortingOrder);
        canvas.Transform.SetParent(parent, false);
        drawing.drawingCanvas2D_GO = canvas.SceneObject;
        var home = Kit.IconButton(canvas, "Home Button", IconKind.Home, drawing.OnHomeButtonPressed, 96f);
        // Anchor and pivot are both the top left corner, so the offset is the gap from screen
        // corner to button corner: 28 units in and 28 down. The clear button mirrors this at the
        // top right.
        home.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(96f, 96f), new Vector2(0f, 1f));
        drawing.homeButtons.Add(home);

        // Holds the controls that are switched as one group. Home hangs on the canvas itself, so
        // hiding this node leaves home in place.
        var tutorHidden = Ui.Node(canvas, "Non Tutor Panel");
        tutorHidden.Stretch();
        drawing.nonTutorPanel_GO = tutorHidden.SceneObject;
        var toolbar = Ui.Node(tutorHidden, "Toolbar");
        toolbar.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(420f, 360f), new Vector2(0.5f, 0f));
        drawing.toolbarRectTr = toolbar;
        // The tool row and the done button are children of the toolbar and shift with it; the pen
        // sizes, clear and the template panel are not. At the 720 reference width the toolbar's
        // centre goes from 360 to 510, which puts the tool row at 319 to 701, still on screen.
        drawing.toolbarShiftWithTemplates = DrawingTunables.ToolbarShiftWithTemplates;

        var size = DrawingTunables.ToolButtonSize;
        // Distance between button centres: 88 + 10 = 98. Four buttons at -1.5, -0.5, 0.5 and 1.5
        // steps have their centres at -147, -49, 49 and 147, so the row is centred and 382 wide,
        // inside the toolbar's 420.
        var step = size + DrawingTunables.ToolSpacing;
        (drawing.paintButton, drawing.painterAnimator) = ToolButton(toolbar, "Pen Button", IconKind.Pen, drawing.OnPaintButtonPressed, new Vector2(-1.5f * step, 275f), theme);
        (drawing.eraseButton, drawing.eraserAnimator) = ToolButton(toolbar, "Eraser Button", IconKind.Eraser, drawing.OnEraseButtonPressed, new Vector2(-0.5f * step, 275f), theme);
        var undo = Kit.IconButton(toolbar, "Undo Button", IconKind.Undo, drawing.OnUndoButtonPressed, size);
        undo.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f * step, 275f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        drawing.undoButton = undo;
        KeepTouchesOffPaper(undo.SceneObject, drawing);
        var redo = Kit.IconButton(toolbar, "Redo Button", IconKind.Redo, drawing.OnRedoButtonPressed, size);
        redo.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(1.5f * step, 275f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        drawing.redoButton = redo;
        drawing.redoButton_GO = redo.SceneObject;
        KeepTouchesOffPaper(redo.SceneObject, drawing);
        // Redo starts hidden, as does the done button below; the manager holds both objects so
        // that it can show them.
        redo.SceneObject.SetActive(false);

        BuildPenSizes(tutorHidden, drawing, theme);
        var clear = Kit.IconButton(tutorHidden, "Clear Button", IconKind.Clear, drawing.OnClearButtonPressed, 96f);
        clear.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(96f, 96f), new Vector2(1f, 1f));
        drawing.clearButton = clear;
        KeepTouchesOffPaper(clear.SceneObject, drawing);
        BuildClearConfirmation(parent, drawing, theme);

        var done = Kit.PrimaryButton(toolbar, "Done Button", "Done", IconKind.Done, drawing.FinishDrawing, new Vector2(360f, 112f));
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(360f, 112f), new Vector2(0.5f, 0.5f));
        drawing.doneButton = done;
        drawing.doneButton_GO = done.SceneObject;
        done.SceneObject.SetActive(false);

        BuildTemplatePanel(tutorHidden, drawing, theme);
    }

    /// <summary>
    /// The three pen sizes in a dark pill at the top, between home and clear: round buttons holding an ink dot as
    /// wide as the line they draw; the chosen one turns safelight red like a chosen tool.
    /// </summary>
    private static void BuildPenSizes(Component parent, Drawing_Manager drawing, Theme theme)
    {
        var palette = theme.Palette;
        var button = DrawingTunables.PenSizeButtonSize;
        var gap = DrawingTunables.PenSizeSpacing;
        var pill = Kit.Panel(parent, "Pen Sizes", palette.Charcoal with { A = 0.9f }, theme.Radii.Pill);
        // Three buttons with a gap before, between and after them: 3 × 76 + 4 × 8 = 260 wide, and
        // 76 + 2 × 8 = 92 high. A fourth size would need both factors changed.
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(3f * button + 4f * gap, button + 2f * gap), new Vector2(0.5f, 1f));
        KeepTouchesOffPaper(pill.SceneObject, drawing);
        drawing.penSizesRectTr = pill.RectTransform;
        foreach (var size in PenSizes.All)
        {
            // The enum value is both the column and the slot in penSizeButtons, so the sizes must
            // number 0, 1, 2 to fit the pill. Left edges fall at 8, 92 and 176, and the last
            // button ends at 252, leaving the closing gap of 8.
            var index = (int)size;
            var box = Kit.Box(pill, PenSizes.Label(size) + " Pen Button", palette.Paper, theme.Radii.Pill);
            box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(gap + index * (button + gap), 0f), new Vector2(button, button), new Vector2(0f, 0.5f));
            // The foreach variable is new in each pass, so every button keeps its own size without
            // a local copy.
            var control = Kit.MakeButton(box, () => drawing.SetPenSize(size));
            var dotSide = DrawingTunables.PenSizeDotSide * PenSizes.Factor(size);
            var dot = Kit.Box(box, "Dot", palette.Ink, theme.Radii.Pill);
            // The dot lies over the button; as a raycast target it would take the tap meant for
            // the box.
            dot.RaycastTarget = false;
            dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(dotSide, dotSide));
            drawing.penSizeButtons[index] = control;
        }
        // Recolours one button and its dot together, since an ink dot would show poorly on the
        // red. It finds the dot by the name "Dot" given above, so renaming that child breaks the
        // lookup when a size is chosen.
        drawing.showPenSizeChosen = (control, chosen) =>
        {
            control.GetComponent<RoundedBox>()!.Color = chosen ? palette.Safelight : palette.Paper;
            control.Transform.Find("Dot")!.SceneObject.GetComponent<RoundedBox>()!.Color = chosen ? palette.Light : palette.Ink;
        };
    }

    /// <summary>The small card that asks before the sheet is cleared: "Clear" (safelight) and "Keep drawing".</summary>
    private static void BuildClearConfirmation(Transform parent, Drawing_Manager drawing, Theme theme)
    {
        // One above the prompt order, 4 + 1 = 5, so the question covers the drawing, final and
        // prompt canvases.
        var popup = Kit.Popup("Clear Confirmation", new Vector2(520f, 300f), DrawingTunables.PromptSortingOrder + 1);
        popup.Transform.SetParent(parent, false);
        var card = popup.Card!;
        var question = Kit.Title(card, "Question", "Clear the whole sheet?", theme.Palette.Ink, theme.Type.Heading);
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(460f, 70f), new Vector2(0.5f, 1f));
        var keep = Kit.SecondaryButton(card, "Keep Button", "Keep", onClick: drawing.OnClearCancelled, size: new Vector2(210f, 96f));
        // The two 210-wide buttons are centred 115 either side of the middle, which leaves 20
        // between them and 40 to each edge of the 520-wide card.
        keep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-115f, 40f), new Vector2(210f, 96f), new Vector2(0.5f, 0f));
        var clear = Kit.PrimaryButton(card, "Confirm Clear Button", "Clear", IconKind.Clear, drawing.OnClearConfirmed, new Vector2(210f, 96f));
        clear.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(115f, 40f), new Vector2(210f, 96f), new Vector2(0.5f, 0f));
        // Nothing is cleared or closed here: both answers go to the manager, which keeps the popup
        // to open and dismiss it.
        drawing.clearConfirm = popup;
    }

    /// <summary>
    /// Makes a tool button together with the animator that shows whether it is chosen. The caller
    /// stores both, and the manager switches the look through the Normal and Selected triggers.
    /// </summary>
    private static (Button Button, Animator Look) ToolButton(Component parent, string name, IconKind icon, Action onClick, Vector2 position, Theme theme)
    {
        var size = DrawingTunables.ToolButtonSize;
        var button = Kit.IconButton(parent, name, icon, onClick, size);
        var rect = button.GetComponent<RectTransform>()!;
        // The pivot is the button's centre, so the selected scale grows it evenly instead of
        // pushing it to one side.
        rect.Place(new Vector2(0.5f, 0f), position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var box = button.GetComponent<RoundedBox>()!;
        // Depends on the icon button having a child named "Icon" with an Image; without it the
        // build fails here.
        var glyph = button.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        var palette = theme.Palette;

        // "Selected" turns the button safelight red with a light icon and lifts it a little; "Normal" brings it back
        void Look(SceneObject _, float k)
        {
            box.Color = Color.Lerp(palette.Paper, palette.Safelight, k);
            glyph.Color = Color.Lerp(palette.Ink, palette.Light, k);
            box.OutlineWidth = 0f;
            // k runs from 0 (normal) to 1 (selected), so the scale goes from 1 to 1.12, passing
            // 1.06 halfway.
            var scale = 1f + (DrawingTunables.ToolSelectedScale - 1f) * k;
            button.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        var seconds = DrawingTunables.ToolLookSeconds;
        // Both clips drive the same Look function, one with k rising from 0 to 1 and the other
        // with k falling from 1 to 0, so a change to the look applies in both directions.
        var toSelected = new Clip(Drawing_Manager.SelectedTrigger, seconds);
        toSelected.Animate("", Look, Curve.EaseInOut(0f, 0f, seconds, 1f));
        var toNormal = new Clip(Drawing_Manager.NormalTrigger, seconds);
        toNormal.Animate("", Look, Curve.EaseInOut(0f, 1f, seconds, 0f));
        var look = button.SceneObject.AddComponent<Animator>();
        look.AddState(Drawing_Manager.NormalTrigger, toNormal);
        look.AddState(Drawing_Manager.SelectedTrigger, toSelected);
        look.DefaultState = look.GetState(Drawing_Manager.NormalTrigger);
        // State and trigger share one name, and either state can be reached from any other.
        // Barring self-transitions means that choosing the tool already in use does not replay its
        // clip from the start.
        look.AddAnyStateTransition(Drawing_Manager.NormalTrigger, Drawing_Manager.NormalTrigger, canTransitionToSelf: false);
        look.AddAnyStateTransition(Drawing_Manager.SelectedTrigger, Drawing_Manager.SelectedTrigger, canTransitionToSelf: false);
        return (button, look);
    }

    /// <summary>A touch that begins over the control does not draw on the paper below it.</summary>
    private static void KeepTouchesOffPaper(SceneObject control, Drawing_Manager drawing)
    {
        // Entering sets the manager's block and leaving lifts it. Panels with several buttons,
        // such as the pen sizes, get one relay on the panel itself.
        var relay = control.AddComponent<FingerEnterCheckScript>();
        relay.onEnter.AddListener(() => drawing.SetUndoBlock(true));
        relay.onExit.AddListener(() => drawing.SetUndoBlock(false));
    }

    /// <summary>
    /// The template panel at the lower left: closed it shows the first template's icon large under a caption,
    /// open it lists every template's icon in a column with a close button in the caption row.
    /// </summary>
    private static void BuildTemplatePanel(Component parent, Drawing_Manager drawing, Theme theme)
    {
        var palette = theme.Palette;
        var panel = Kit.Panel(parent, "Template Panel", palette.Charcoal, theme.Radii.Medium);
        var rect = panel.RectTransform;
        // Anchored and pivoted at the lower left, so a taller panel grows upwards while its corner
        // stays 24 units from both edges. It is built at the closed height.
        rect.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(Drawing_Manager.TemplatePanelWidth, Drawing_Manager.TemplatePanelClosedHeight), Vector2.Zero);
        // The whole panel is the open button, which is why the manager's templateButton fields
        // point at the panel.
        var openButton = Kit.MakeButton(panel, drawing.OnOpenTemplateButtonPressed);
        drawing.templateButtonGO = panel.SceneObject;
        drawing.templateButtonRectTr = rect;
        drawing.templateButton = openButton;
        KeepTouchesOffPaper(panel.SceneObject, drawing);

        var caption = Ui.Label(panel, "Caption", "Templates", theme.Type.Caption, palette.MutedLight);
        caption.Face = FontFace.Title;
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(240f, 44f), new Vector2(0.5f, 1f));

        var close = Kit.IconButton(panel, "Close Templates", IconKind.Close, drawing.OnCloseTemplateButtonPressed, 56f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-10f, -6f), new Vector2(56f, 56f), new Vector2(1f, 1f));
        drawing.closeTemplateButtonGO = close.SceneObject;

        var containers = new TemplateContainer[DrawingTunables.TemplateContainerCount];
        for (var i = 0; i < containers.Length; i++)
        {
            var card = Kit.Box(panel, "Template " + i, palette.Paper, theme.Radii.Small);
            // A for loop has a single variable shared by all its lambdas; without this copy each
            // of the five cards would report index 5, one past the last.
            var index = i;
            var button = Kit.MakeButton(card, () => drawing.OnTemplateButtonPressed(index));
            // a card that cannot be pressed (the closed panel's) looks as it does when it can: the panel takes the tap
            button.Colors = button.Colors with { Disabled = button.Colors.Normal };
            var icon = Ui.Image(card, "Icon");
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.Stretch(8f, 8f, 8f, 8f);
            var container = card.SceneObject.AddComponent<TemplateContainer>();
            container.templateImage = icon;
            container.templateButton = button;
            containers[i] = container;
        }
        drawing.templateContainers = containers;
        // The cards get no position above; their rectangles go to the panel's layout component.
        // ConvertAll keeps the order, so entry i is the card that reports index i.
        panel.SceneObject.AddComponent<TemplatePanelLayout>().Containers = Array.ConvertAll(containers, c => c.GetComponent<RectTransform>()!);
        // Hidden until the manager shows it, so an order without templates leaves the corner
        // empty.
        panel.SceneObject.SetActive(false);
    }
}
