/*
 * Turns a book's slot layout into scene objects lying on the page, one BookPictureContainer per
 * slot rectangle. For each slot, Build places a tap collider, a stack of picture quads and a small
 * world canvas, then stores in the slot the objects, renderers, materials and colours it works
 * with. Materials, layers and the camera come from the shared set, so they have to be ready before
 * the call. If the anchor sits under a PageBones, the finished slot is attached to it; otherwise
 * it stays a plain child of the page. The returned container lists the slots in layout order.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Books;

namespace Darkroom.Game.Scenes;

/// <summary>
/// Builds one page of picture slots from a book's page layout, under a page anchor whose frame lies on the
/// page face (x to the right as seen, z to the top of the page, y out of the page). Each slot has its tap
/// collider, the picture pair (render filling the slot, the sketch inset in a corner) and, on the page's
/// canvas, its caption, frame and selection highlight.
/// </summary>
internal static class PageTemplate
{
    public static class Tunables
    {
        public const float CaptionSize = 30f;
        /// <summary>
        /// The sketch's side as a fraction of the slot's shorter side.
        /// </summary>
        public const float SketchShare = 0.36f;
        public static readonly Color FrameColor = new(0.93f, 0.9f, 0.83f, 1f);
        public static readonly Color FrameLine = new(0.78f, 0.73f, 0.64f, 1f);
        public static readonly Color SelectionColor = new(0.86f, 0.24f, 0.2f, 1f);
    }

    public static PageViewContainer Build(Book_SO book, Transform anchor, HardcoverModel.Shared shared)
    {
        var theme = Theme.Current;
        var pw = HardcoverModel.Tunables.PageWidth;
        var ph = HardcoverModel.Tunables.PageHeight;
        var unit = HardcoverModel.Tunables.CanvasUnit;
        var page = new SceneObject("Page View(Clone)", anchor);
        page.Layer = anchor.SceneObject.Layer;
        var container = page.AddComponent<PageViewContainer>();

        // The page's size in canvas units: world size divided by the world length of one unit.
        // Slot canvases are sized from it and given the same unit, so they match the quads.
        var canvasSize = new Vector2(pw, ph) / unit;
        // on a bending sheet each slot rides the bone under its centre, its pictures, tap collider and caption with it
        var bones = anchor.SceneObject.GetComponentInParent<PageBones>();

        var slots = new List<BookPictureContainer>();
        var layout = book.PageViewContainer;
        for (var k = 0; k < layout.SlotCount; k++)
        {
            var r = layout.Slots[k];
            // Slot rectangles are fractions of the page measured from its lower left, while the
            // anchor's origin is the page's middle, hence the -0.5. With X 0.1 and Width 0.4 the
            // centre is 0.1 + 0.2 - 0.5 = -0.2, a fifth of the page width left of the middle.
            var centre = new Vector2(r.X + r.Width / 2f - 0.5f, r.Y + r.Height / 2f - 0.5f);
            var size = new Vector2(r.Width * pw, r.Height * ph);

            var slotObject = new SceneObject($"Slot {k}", page.Transform) { Layer = shared.Layers.Menu };
            slotObject.Transform.LocalPosition = new Vector3(centre.X * pw, 0f, centre.Y * ph);
            var slot = slotObject.AddComponent<BookPictureContainer>();

            var colliderParent = new SceneObject("Collider Parent", slotObject.Transform) { Layer = shared.Layers.PictureButtons };
            var collider = new SceneObject("Collider", colliderParent.Transform) { Layer = shared.Layers.PictureButtons };
            var box = collider.AddComponent<BoxCollider>();
            // Covers the whole slot, not only the square picture, so a tap beside the picture
            // still lands on it.
            box.Size = new Vector3(size.X, 0.004f, size.Y);
            box.IsTrigger = true;
            slot.pictureColliderParentGO = colliderParent;
            slot.pictureColliderGO = collider;

            var pictures = new SceneObject("Pictures", slotObject.Transform) { Layer = shared.Layers.Menu };
            // Lifts rise from 0.0002 here through render, border and sketch to 0.0009 for the
            // canvas. Equal heights would make the coplanar layers flicker through each other, so
            // keep the order and the gaps.
            var frame = Quad("Frame", pictures.Transform, size, 0.0002f, shared.SlotFrame, shared.Layers.Menu);
            _ = frame;
            // picture and sketch are square: fitted and centred in the slot rather than stretched to its shape
            var side = MathF.Min(size.X, size.Y);
            var renderSize = new Vector2(side * 0.93f);
            var render = Quad("Render", pictures.Transform, renderSize, 0.0004f, shared.Render, shared.Layers.Menu);
            var sketchSize = new Vector2(side * Tunables.SketchShare);
            // Puts the sketch's right and lower edges on the render's. For a slot of 0.4 by 0.3
            // the side is 0.3, the render 0.279 and the sketch 0.108, so the shift is 0.0855 right
            // and 0.0855 down the page.
            var sketchCorner = new Vector3((renderSize.X - sketchSize.X) / 2f, 0f, -(renderSize.Y - sketchSize.Y) / 2f);
            var sketchBorder = Quad("Sketch Border", pictures.Transform, sketchSize + new Vector2(0.012f, 0.012f), 0.0006f, shared.SlotFrame, shared.Layers.Menu);
            // Adds to the position rather than setting it, because the y already holds the quad's
            // lift.
            sketchBorder.Transform.LocalPosition += sketchCorner;
            var sketch = Quad("Sketch", pictures.Transform, sketchSize, 0.0008f, shared.Sketch, shared.Layers.Menu);
            sketch.Transform.LocalPosition += sketchCorner;
            slot.picturesGroupGO = pictures;
            // The quads of all slots begin on the same shared materials, so editing one of those
            // in place would change every slot that still uses it.
            slot.render_MR = render.GetComponent<MeshRenderer>();
            slot.drawing_MR = sketch.GetComponent<MeshRenderer>();
            slot.renderPrefabMaterial = shared.Render;
            slot.drawingPrefabMaterial = shared.Sketch;
            // A new slot shows only its caption card. The card fills the slot and lies above the
            // pictures, so they stay covered for as long as it is active.
            pictures.SetActive(false);

            var canvasSlotSize = new Vector2(r.Width * canvasSize.X, r.Height * canvasSize.Y);
            // The extra 40 units leave a margin of 20 on each side, room for the selection, which
            // reaches 7 past the slot.
            var canvas = Ui.WorldCanvas($"Slot {k} Canvas", slotObject.Transform, canvasSlotSize + new Vector2(40f, 40f), unit, shared.Camera);
            canvas.Transform.LocalPosition = new Vector3(0f, 0.0009f, 0f);
            canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;
            var place = Vector2.Zero;
            var selection = Kit.Box(canvas, $"Slot {k} Selection", Tunables.SelectionColor, 22f);
            selection.RaycastTarget = false;
            selection.RectTransform.Place(new Vector2(0.5f, 0.5f), place, canvasSlotSize + new Vector2(14f, 14f));
            selection.SceneObject.SetActive(false);
            slot.pictureSelectionGO = selection.SceneObject;

            var caption = Kit.Box(canvas, $"Slot {k} Caption", Tunables.FrameColor, 16f);
            caption.RaycastTarget = false;
            caption.OutlineWidth = 2f;
            caption.OutlineColor = Tunables.FrameLine;
            caption.RectTransform.Place(new Vector2(0.5f, 0.5f), place, canvasSlotSize);
            var pen = Kit.Icon(caption, "Pen", IconKind.Pen, Tunables.FrameLine, 44f);
            // Occupies 12 to 56 units above the card's middle.
            pen.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(44f, 44f));
            var text = Kit.Title(caption, "Caption", "", theme.Palette.Ink, Tunables.CaptionSize);
            text.Wrap = true;
            // The last inset, half the height less 6, keeps the text to the half below the pen; at
            // a height of 200 it is 94.
            text.RectTransform.Stretch(12f, 12f, 12f, canvasSlotSize.Y * 0.5f - 6f);
            text.Alignment = Alignment.UpperCenter;
            // over the pictures while their file could not be written
            var unsaved = Kit.Box(canvas, $"Slot {k} Unsaved", theme.Palette.Safelight, 14f);
            unsaved.RaycastTarget = false;
            // Hangs from the canvas's top edge, which is 20 above the slot, so an offset of -26
            // starts the mark 6 units inside it. Its width follows narrow slots: 160 for a slot
            // 180 wide, and 200 from 220 upwards.
            unsaved.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(MathF.Min(canvasSlotSize.X - 20f, 200f), 48f), new Vector2(0.5f, 1f));
            var unsavedText = Kit.Title(unsaved, "Text", "Not saved", theme.Palette.Light, Tunables.CaptionSize);
            unsavedText.RectTransform.Stretch(6f, 6f, 4f, 4f);
            unsavedText.Alignment = Alignment.MiddleCenter;
            unsaved.SceneObject.SetActive(false);
            slot.unsavedMarkGO = unsaved.SceneObject;

            slot.pictureNameGroupGO = caption.SceneObject;
            slot.pictureNameText = text;
            slot.availableTextColor = theme.Palette.Ink;
            slot.unavailableTextColor = Tunables.FrameLine;
            slots.Add(slot);
            // Runs after the canvas's children exist, since it reaches only those present;
            // anything added later needs its layer set separately.
            SetLayer(canvas.Transform, shared.Layers.Menu);
            // the selection ring reaches a little past the slot
            bones?.Attach(slotObject.Transform, size.X / 2f + 0.02f);
        }

        // Index k here is the layout's slot k; a layout with no slots gives an empty array.
        container.PictureContainers = slots.ToArray();
        return container;
    }

    /// <summary>
    /// Makes a flat rectangle centred on the parent, raised by lift along the page's outward y.
    /// Each call makes its own mesh but assigns the given material as shared.
    /// </summary>
    private static SceneObject Quad(string name, Transform parent, Vector2 size, float lift, Material material, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        o.AddComponent<MeshFilter>().Mesh = Mesh.Quad(size.X, size.Y);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Sets the layer on the object and, recursively, on its whole subtree, overwriting whatever
    /// layers were there.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
