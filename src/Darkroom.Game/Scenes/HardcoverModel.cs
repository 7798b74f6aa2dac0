using System.Numerics;
using Darkroom.Engine.Animation;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;
using Darkroom.Game.Books;

namespace Darkroom.Game.Scenes;

/// <summary>
/// Builds the hardcover 3D book for one book of the shelf, as the editor's book template would hold it: a body
/// with a skinned cover whose halves swing on origin transforms with bones, a spine, page-edge blocks, six
/// page sheets with their pose tables, the label, the lock group and the selection collider.
/// In the body's frame the open book lies flat on y = 0 with the spine along z at x = 0; closed, both covers
/// stand up and the body is turned a quarter so the book lies face up with its spine on the left.
/// </summary>
internal static class HardcoverModel
{
    public static class Tunables
    {
        public const float Width = 0.85f;
        public const float Height = 1.1f;
        public const float CoverThickness = 0.03f;
        public const float BlockThickness = 0.035f;
        public const float SheetGap = 0.004f;
        public const float PageInset = 0.02f;
        public static readonly float PageWidth = Width - 0.07f;
        public static readonly float PageHeight = Height - 0.08f;
        /// <summary>Almost a half turn: a page on the left is never exactly opposite one on the right, so blends between them pass over the top.</summary>
        public const float LeftPageAngle = 179.8f;
        public const float LastCoverAngle = 6f;
        public const float CoverBoneLast = -0.008f;
        /// <summary>World units per canvas unit of the book's canvases.</summary>
        public const float CanvasUnit = 0.0022f;
        public static readonly Vector2 LabelSize = new(400f, 150f);

        /// <summary>The label's height under the row's active book: room for a description of three lines.</summary>
        public const float CarouselLabelHeight = 220f;
        public const float LabelMinHeight = 62f;
        public const float ActiveScale = 1.25f;
        /// <summary>How far the open book's neighbours slide aside: short of the gap to the next book, so no two books ever overlap.</summary>
        public const float NeighbourSlide = 0.36f;
        public const float OpenTime = 0.65f;
        public const float CloseTime = 0.5f;
        public const float AutoTurnTime = 0.45f;
        public const float TurnSensitivity = 1.1f;
        public const float MiddleUpOffset = 0.02f;
        public static readonly Color PageColor = new(0.98f, 0.96f, 0.9f, 1f);
        public static readonly Color PageBackColor = new(0.96f, 0.93f, 0.86f, 1f);
        public static readonly Color LockAvailable = new(1f, 0.86f, 0.45f, 0.18f);
        public static readonly Color LockUnavailable = new(0.12f, 0.1f, 0.12f, 0.5f);
    }

    /// <summary>
    /// Two boards, two page blocks and one gap per sheet: with six sheets, 2 · (0.03 + 0.035) + 6 ·
    /// 0.004 = 0.154. The count comes from the standard hardcover and not from the rig passed to
    /// Build, so a rig with another number of sheets would not match this thickness.
    /// </summary>
    private static float Thickness => 2f * (Tunables.CoverThickness + Tunables.BlockThickness) + BookModels.Hardcover.PageSheets * Tunables.SheetGap;

    /// <summary>The closed book's outer size lying on the desk: width, thickness and depth.</summary>
    public static Vector3 ClosedSize => new(Tunables.Width, Thickness, Tunables.Height);

    /// <summary>The open book's size in its own frame.</summary>
    public static Vector2 OpenSize => new(2f * Tunables.Width, Tunables.Height);

    /// <summary>
    /// Books goes on the root and Menu on the objects still on layer 0, while Scroller and
    /// PictureButtons are turned into the script's masks.
    /// </summary>
    public sealed record Layers(int Books, int Scroller, int PictureButtons, int Menu);

    /// <summary>Everything the books of one menu share: layers, the menu camera and the materials made once.</summary>
    public sealed class Shared
    {
        public required Layers Layers { get; init; }
        public required Camera Camera { get; init; }
        /// <summary>
        /// These materials are handed out by reference, so changing one at run time changes it on
        /// the books already built as well.
        /// </summary>
        public Material Page { get; } = new(Renderer.DefaultShaderName) { Name = "Page", Color = Tunables.PageColor };
        public Material PageBack { get; } = new(Renderer.DefaultShaderName) { Name = "Page back", Color = Tunables.PageBackColor };
        public Material PageEdges { get; } = new(Renderer.DefaultShaderName) { Name = "Page edges", MainTexture = BookMeshes.PageEdges() };
        /// <summary>
        /// Serves as a pattern only: BuildShadow gives each book its own copy.
        /// </summary>
        public Material Shadow { get; } = new("Unlit/Transparent") { Name = "Book shadow", MainTexture = BookMeshes.SoftShadow() };
        public Material LockAvailable { get; } = new("Unlit/Transparent") { Name = "Lock available", Color = Tunables.LockAvailable };
        public Material LockUnavailable { get; } = new("Unlit/Transparent") { Name = "Lock unavailable", Color = Tunables.LockUnavailable };
        public Material SlotFrame { get; } = new(Renderer.DefaultShaderName) { Name = "Slot frame", Color = new Color(1f, 1f, 1f, 1f) };
        public Material Sketch { get; } = new(Renderer.DefaultShaderName) { Name = "Slot sketch" };
        public Material Render { get; } = new(Renderer.DefaultShaderName) { Name = "Slot render" };
        /// <summary>
        /// Null until the first book is built; BuildBlocks then fills it and later books reuse it.
        /// That works because its size depends only on constants.
        /// </summary>
        public Mesh? BlockMesh { get; set; }

        /// <summary>A plain sheet a slot shows while its saved pictures are decoded.</summary>
        public Texture WaitingPicture { get; } = Plain(new Color32(236, 230, 216, 255));

        private static Texture Plain(Color32 colour)
        {
            // The pixel array needs one entry per texel, four for 2 by 2. As they are equal, the
            // sheet looks the same whatever part of it a slot samples.
            var texture = new Texture(2, 2);
            texture.SetPixels32([colour, colour, colour, colour]);
            texture.Apply();
            return texture;
        }
    }

    /// <summary>Builds the book under <paramref name="parent"/>, named "Hardcover(Clone)" as an instance of the template.</summary>
    public static BookScript Build(Book_SO book, Transform parent, Shared shared, BookModel? rig = null)
    {
        // another rig of the same sheets: how many turns each side of rest, where the right end zone starts
        var model = rig ?? BookModels.Hardcover;
        var w = Tunables.Width;
        var h = Tunables.Height;
        var ct = Tunables.CoverThickness;
        var bt = Tunables.BlockThickness;
        var t = Thickness;

        var root = new SceneObject(model.Name + "(Clone)", parent);
        root.SetActive(false);
        var script = root.AddComponent<BookScript>();
        var pages = root.AddComponent<PagesViewManager>();
        pages.bookScript = script;
        script.PagesViewManager = pages;

        // the whole book grows when centred; the body leaves it while open and comes back to it when closed
        root.Layer = shared.Layers.Books;
        var scaler = root;
        script.bookScaler = root.Transform;
        var selection = root.AddComponent<BoxCollider>();
        selection.Center = new Vector3(0f, t / 2f, 0f);
        selection.Size = new Vector3(w, t, h);
        selection.Enabled = false;
        script.selectionCollider = selection;

        var body = new SceneObject("Body", scaler.Transform);
        body.Transform.LocalPosition = new Vector3(-w / 2f, t / 2f, 0f);
        body.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        script.bookTr = body.Transform;

        BuildCover(script, body.Transform, book, shared, w, h, ct, t);
        BuildBlocks(script, shared, w, h, bt);
        BuildPages(script, pages, body.Transform, shared, model, bt);
        BuildShadow(script, root.Transform, shared, w, h);
        BuildLabel(script, scaler.Transform, shared, h);
        BuildLock(script, scaler.Transform, shared, w, h, t);
        if (book.BookPrice >= 0) script.bookPriceText!.Text = Hub.GameManager.LetterizeZeros(book.BookPrice);

        script.middlePage = model.MiddlePage;
        script.lastPage = model.LastPage;
        script.neighborSideDrag = Tunables.NeighbourSlide;
        script.activeBookScale = Tunables.ActiveScale;
        script.minCanvasHeight = Tunables.LabelMinHeight;
        script.bookOpen_Time = Tunables.OpenTime;
        script.bookClose_Time = Tunables.CloseTime;
        script.autoturnTime = Tunables.AutoTurnTime;
        script.sens = Tunables.TurnSensitivity;
        script.middleUpOffset = Tunables.MiddleUpOffset;
        script.bookCanvasDissolve_Curve = Curve.Linear(0.5f, 0f, 1f, 1f);
        script.scrollerMask = LayerMask.Of(shared.Layers.Scroller);
        script.pictureButtonsMask = LayerMask.Of(shared.Layers.PictureButtons);

        SetLayer(root.Transform, shared.Layers);
        script.UpdateCloseOpenAtRest();
        root.SetActive(true);
        return script;
    }

    /// <summary>
    /// Creates the hinges, the three target poses for each cover, the spine, the skinned cover and
    /// the title. Leaves both bone chains on the script for BuildBlocks.
    /// </summary>
    private static void BuildCover(BookScript script, Transform body, Book_SO book, Shared shared, float w, float h, float ct, float t)
    {
        // Makes an empty transform under the body that serves as a hinge or as a target pose; the
        // angle turns about z, the spine's axis.
        Transform Pose(string name, Vector3 position, float angle)
        {
            var o = new SceneObject(name, body);
            o.Transform.LocalPosition = position;
            o.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            return o.Transform;
        }

        // the origins start in the open pose, the pose the skinned cover is modelled and bound in
        var leftOrigin = Pose("Left Cover Origin", Vector3.Zero, 0f);
        var rightOrigin = Pose("Right Cover Origin", Vector3.Zero, 0f);
        // The bone sits inside the origin, so it can shift relative to the hinge while the origin
        // carries the swing.
        var leftBone = new SceneObject("Left Cover Bone", leftOrigin).Transform;
        var rightBone = new SceneObject("Right Cover Bone", rightOrigin).Transform;
        script.leftCoverOrigin_Tr = leftOrigin;
        script.rightCoverOrigin_Tr = rightOrigin;
        script.leftCoverBone_Tr = leftBone;
        script.rightCoverBone_Tr = rightBone;
        // Closed pose: the hinge moves one board thickness in from the side and the board turns
        // upright. With t = 0.154 the left hinge is at x = −0.047, and the board's 0.03 puts its
        // outside at −0.077, exactly −t / 2. The right cover mirrors this.
        script.leftCoverStart_Tr = Pose("Left Cover Start", new Vector3(-t / 2f + ct, 0f, 0f), -90f);
        script.rightCoverStart_Tr = Pose("Right Cover Start", new Vector3(t / 2f - ct, 0f, 0f), 90f);
        script.leftCoverOpen_Tr = Pose("Left Cover Open", Vector3.Zero, 0f);
        script.rightCoverOpen_Tr = Pose("Right Cover Open", Vector3.Zero, 0f);
        script.leftCoverLast_Tr = Pose("Left Cover Last", Vector3.Zero, Tunables.LastCoverAngle);
        script.rightCoverLast_Tr = Pose("Right Cover Last", Vector3.Zero, -Tunables.LastCoverAngle);
        script.coverBoneStart = 0f;
        script.coverBoneOpen = 0f;
        script.coverBoneLast = Tunables.CoverBoneLast;

        var spine = new SceneObject("Spine", body);
        script.baseCoverOrigin_Tr = spine.Transform;
        var spineMesh = new SceneObject("Spine Mesh", spine.Transform);
        // As wide as the closed book is thick and as thick as a board, but 0.002 lower than the
        // open covers, so its faces do not share a plane with theirs and flicker.
        spineMesh.AddComponent<MeshFilter>().Mesh = BookMeshes.Box(new Vector3(-t / 2f, -ct - 0.002f, -h / 2f), new Vector3(t / 2f, -0.002f, h / 2f), "Spine");
        var spineMaterial = CoverMaterials.Make(book.BookCoverMaterial_1);
        spineMesh.AddComponent<MeshRenderer>().SharedMaterials = [spineMaterial, spineMaterial, spineMaterial];

        var cover = new SceneObject("Cover", body);
        var renderer = cover.AddComponent<SkinnedMeshRenderer>();
        // each half flexes on a short chain from its hinge outwards
        var leftChain = SheetRig.Chain(leftBone.SceneObject, leftBone, "Left Cover", Vector3.Zero, w, SheetRig.CoverBoneCount, -1f);
        var rightChain = SheetRig.Chain(rightBone.SceneObject, rightBone, "Right Cover", Vector3.Zero, w, SheetRig.CoverBoneCount, 1f);
        script.leftCoverBones = leftChain;
        script.rightCoverBones = rightChain;
        renderer.SharedMesh = CoverMesh(w, h, ct);
        // Left bones first, then right: CoverMesh numbers its bone weights in this order, so
        // swapping the chains would bind each board to the other cover.
        renderer.Bones = [.. leftChain.Bones, .. rightChain.Bones];
        // Has to happen while the origins are still in the open pose, because the mesh is modelled
        // open. Captured after a swing, the cover would be distorted in every pose.
        renderer.SharedMesh.BindPoses = renderer.CaptureBindPoses();
        script.bookCover_SMR = renderer;

        // the title lives on the front (left) cover's outside, which faces up while the book is closed
        var title = Ui.WorldCanvas("Cover Title", leftChain.Bones[1], new Vector2(w * 0.86f, h * 0.42f) / Tunables.CanvasUnit, Tunables.CanvasUnit, shared.Camera);
        // The parent bone lies one strip out from the hinge, so adding w / CoverBoneCount cancels
        // that and centres the title at half the cover's width. In y it floats 0.0015 off the
        // outer face.
        title.Transform.LocalPosition = new Vector3(-w / 2f + w / SheetRig.CoverBoneCount, -ct - 0.0015f, h * 0.2f);
        // The half turn about z is needed because the cover's outside faces down in the open pose.
        title.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * BookMeshes.LyingCanvas;
        var band = Kit.Box(title, "Title Band", book.BookCoverMaterial_2.Color, 18f);
        band.RaycastTarget = false;
        band.RectTransform.Stretch(0f, 40f, 0f, 40f);
        var label = Kit.Title(band, "Title", book.BookName, InkFor(book.BookCoverMaterial_2.Color), 46f);
        label.Wrap = true;
        label.RectTransform.Stretch(16f, 8f, 16f, 8f);
        script.coverTitleText = label;
    }

    /// <summary>
    /// Weighs the channels by how bright they look and picks dark ink above 0.55, light ink at or
    /// below it. A yellow of (1, 0.8, 0.2) gives 0.30 + 0.472 + 0.022 = 0.794 and gets dark ink; a
    /// mid grey of 0.5 gets light.
    /// </summary>
    private static Color InkFor(Color background) =>
        background.R * 0.3f + background.G * 0.59f + background.B * 0.11f > 0.55f ? new Color(0.16f, 0.12f, 0.12f, 1f) : new Color(0.99f, 0.97f, 0.92f, 1f);

    // two boards bound to the two cover chains, modelled open: outside faces (first material), inside faces, edges
    private static Mesh CoverMesh(float w, float h, float ct)
    {
        // The boards meet at the hinge, x = 0. The last argument is the first bone index: the left
        // board uses 0 up to bones − 1, the right one starts at bones, matching the joined bone
        // list of the renderer.
        var bones = SheetRig.CoverBoneCount;
        var left = SheetRig.Board(new Vector3(-w, -ct, -h / 2f), new Vector3(0f, 0f, h / 2f), bones, 0);
        var right = SheetRig.Board(new Vector3(0f, -ct, -h / 2f), new Vector3(w, 0f, h / 2f), bones, bones);
        var mesh = new Mesh
        {
            Name = "Cover",
            Vertices = left.Vertices.Concat(right.Vertices).ToArray(),
            Normals = left.Normals.Concat(right.Normals).ToArray(),
            Uv = left.Uv.Concat(right.Uv).ToArray(),
            BoneWeights = left.BoneWeights.Concat(right.BoneWeights).ToArray(),
        };
        // The right board's vertices follow the left's in the joined arrays, so its triangle
        // indices must be raised by the left's vertex count.
        var offset = left.VertexCount;
        int[] Both(int submesh) => left.GetTriangles(submesh).Concat(right.GetTriangles(submesh).Select(i => i + offset)).ToArray();
        mesh.SubMeshCount = 3;
        // Submeshes 0 and 1 of a board change places here, which puts the outside faces in the
        // first material slot.
        mesh.SetTriangles(Both(1), 0);
        mesh.SetTriangles(Both(0), 1);
        mesh.SetTriangles(Both(2), 2);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Hangs one block of pages on each cover. Call it after BuildCover, as it uses the second bone
    /// of both chains.
    /// </summary>
    private static void BuildBlocks(BookScript script, Shared shared, float w, float h, float bt)
    {
        // Centred on its own origin and 0.03 smaller than the cover both ways, 0.82 by 1.07.
        shared.BlockMesh ??= BookMeshes.Box(new Vector3(-(w - 0.03f) / 2f, -bt / 2f, -(h - 0.03f) / 2f), new Vector3((w - 0.03f) / 2f, bt / 2f, (h - 0.03f) / 2f), "Page Block");
        // the blocks ride the middle strips of the flexing covers, their centres at half the width from the spine
        var p = new Vector3(w / 2f - 0.005f - w / SheetRig.CoverBoneCount, bt / 2f + 0.0005f, 0f);
        // Open and closed share one position because it is measured from a cover bone, which
        // already carries the block through the swing. The height of bt / 2 + 0.0005 keeps the
        // block's underside just clear of the board.
        script.pagesEndLocalPos_Open = p;
        script.pagesEndLocalPos_Close = p;
        // Sets no position: the block starts at the bone's origin, and the offset above is passed
        // to the script.
        SceneObject Block(string name, Transform bone)
        {
            var o = new SceneObject(name, bone);
            o.AddComponent<MeshFilter>().Mesh = shared.BlockMesh;
            o.AddComponent<MeshRenderer>().SharedMaterials = [shared.Page, shared.Page, shared.PageEdges];
            return o;
        }

        script.pagesEndRight_Trs.Add(Block("Right Page Block", script.rightCoverBones!.Bones[1]).Transform);
        script.pagesEndLeft_Trs.Add(Block("Left Page Block", script.leftCoverBones!.Bones[1]).Transform);
    }

    /// <summary>
    /// Builds the sheets with their bones and picture anchors, then the tables of resting poses,
    /// the folds between neighbours and the spreads.
    /// </summary>
    private static void BuildPages(BookScript script, PagesViewManager pages, Transform body, Shared shared, BookModel model, float bt)
    {
        var n = model.PageSheets;
        var half = n / 2;
        var gap = Tunables.SheetGap;
        var pw = Tunables.PageWidth;
        var ph = Tunables.PageHeight;
        // One mesh serves all sheets of this book; they differ only in their bones and transforms.
        var sheetMesh = SheetRig.PageSheet(pw, ph, SheetRig.PageBoneCount);
        var bones = new PageBones?[n];
        var origins = new Transform[n];
        var frontAnchors = new Transform[n];
        var backAnchors = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            var page = new SceneObject($"Page {i}", body);
            origins[i] = page.Transform;
            var sheet = new SceneObject("Sheet", page.Transform);
            // Shifts the centred sheet so that its inner edge lies PageInset from the spine: it
            // spans x = 0.02 to 0.80, and turning the page origin swings it about the spine.
            sheet.Transform.LocalPosition = new Vector3(pw / 2f + Tunables.PageInset, 0f, 0f);
            // the sheet curls on a chain of bones from its inner edge outwards while it turns
            var chain = SheetRig.Chain(sheet, sheet.Transform, "Sheet", new Vector3(-pw / 2f, 0f, 0f), pw, SheetRig.PageBoneCount, 1f);
            var faces = sheet.AddComponent<SkinnedMeshRenderer>();
            faces.SharedMesh = sheetMesh;
            faces.SharedMaterials = [shared.Page, shared.PageBack];
            faces.Bones = chain.Bones;
            // Only the first sheet captures the bind poses. The others reuse them, which holds as
            // long as every sheet has the same chain in the same place relative to its renderer.
            if (sheetMesh.BindPoses.Length == 0) sheetMesh.BindPoses = faces.CaptureBindPoses();
            bones[i] = chain;
            // The anchors lie 0.0008 off either side of the sheet so that pictures do not share
            // its plane; the back one is turned over to face the other way.
            var frontAnchor = new SceneObject("Front Anchor", sheet.Transform);
            frontAnchor.Transform.LocalPosition = new Vector3(0f, 0.0008f, 0f);
            frontAnchors[i] = frontAnchor.Transform;
            var backAnchor = new SceneObject("Back Anchor", sheet.Transform);
            backAnchor.Transform.LocalPosition = new Vector3(0f, -0.0008f, 0f);
            backAnchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            backAnchors[i] = backAnchor.Transform;
            // the sheets lie hidden inside a closed book: drawing them there would cost a dozen draws a book for nothing
            script.openOnlyObjects.Add(sheet);
        }

        // The tables below are indexed by slot and need one entry per sheet, like the origins and
        // the bones.
        script.pagesOrigins = origins;
        script.pageBones = bones;
        script.pagesOrigins_ClosePos = new Vector3[n];
        script.pagesOrigins_CloseRot = new Quaternion[n];
        script.pagesOrigins_CloseScale = new Vector3[n];
        script.pagesOrigins_StartPos = new Vector3[n];
        script.pagesOrigins_StartRot = new Quaternion[n];
        script.pagesOrigins_StartScale = new Vector3[n];
        var left = Rotations.Euler(0f, 0f, Tunables.LeftPageAngle);
        for (var k = 0; k < n; k++)
        {
            // slots 0 … half−1 lie on the left (the last of them on top), the rest on the right (the first on top)
            var height = k < half ? bt + (k + 1) * gap : bt + (n - k) * gap;
            // Heights mirror each other around the middle. With six sheets, slots 0 to 2 lie at
            // 0.039, 0.043 and 0.047 and slots 3 to 5 at 0.047, 0.043 and 0.039, so the two pages
            // facing the reader are level.
            script.pagesOrigins_StartPos[k] = new Vector3(0f, height, 0f);
            script.pagesOrigins_StartRot[k] = k < half ? left : Quaternion.Identity;
            script.pagesOrigins_StartScale[k] = Vector3.One;
            // closed, the sheets stand side by side between the covers
            script.pagesOrigins_ClosePos[k] = new Vector3(-n * gap / 2f + (k + 0.5f) * gap, 0.003f, 0f);
            // The quarter turn stands the sheets up along with the closed covers. With six sheets
            // their positions run from x = −0.010 to 0.010 in steps of 0.004, centred on the
            // spine.
            script.pagesOrigins_CloseRot[k] = Rotations.Euler(0f, 0f, 90f);
            script.pagesOrigins_CloseScale[k] = Vector3.One;
        }

        // One fold for each pair of neighbouring sheets, so n sheets give n − 1; a single sheet
        // gives none.
        var helpers = new List<MiddlePageHelper>();
        for (var i = 0; i + 1 < n; i++)
        {
            var middle = new SceneObject($"Page Fold {i}", body);
            helpers.Add(new MiddlePageHelper { Origin_1 = origins[i], Origin_2 = origins[i + 1], Middle = middle.Transform });
        }

        script.middlePageHelpers = helpers.ToArray();

        // spread p: its left page on the back of sheet p, its right page on the front of sheet p + 1
        for (var p = 0; p < model.SpreadCount; p++)
        {
            // Needs sheet p + 1, so SpreadCount may be at most one less than the number of sheets.
            // The front of the first sheet and the back of the last therefore carry no picture.
            pages.pageViewDatas.Add(new PageViewData { LeftPageViewPlace_Tr = backAnchors[p], RightPageViewPlace_Tr = frontAnchors[p + 1] });
        }

        // The lambda holds on to shared, so pages built later still use this menu's materials and
        // camera.
        pages.pageTemplate = (book, anchor) => PageTemplate.Build(book, anchor, shared);
        pages.decodeLater = true;
        pages.waitingTexture = shared.WaitingPicture;
    }

    /// <summary>
    /// The quad reaches 0.17 past the cover on each side and lies 0.002 above the desk. As a child
    /// of the root it grows with the book.
    /// </summary>
    private static void BuildShadow(BookScript script, Transform root, Shared shared, float w, float h)
    {
        var shadow = new SceneObject("Shadow", root);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.002f, -0.02f);
        shadow.AddComponent<MeshFilter>().Mesh = Mesh.Quad(w + 0.34f, h + 0.34f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        // A copy for each book, so that changing one shadow's material leaves the others alone.
        renderer.SharedMaterial = new Material(shared.Shadow);
        var follower = shadow.AddComponent<BookShadow>();
        follower.shadowRenderer = renderer;
        follower.book = script;
    }

    private static void BuildLabel(BookScript script, Transform scaler, Shared shared, float h)
    {
        var theme = Theme.Current;
        var parent = new SceneObject("Label Parent", scaler);
        parent.Transform.LocalPosition = new Vector3(0f, 0.003f, -h / 2f - 0.035f);
        script.bookCanvasParentTr = parent.Transform;
        var canvas = Ui.WorldCanvas("Label", parent.Transform, Tunables.LabelSize, Tunables.CanvasUnit, shared.Camera);
        canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;
        canvas.RectTransform.Pivot = new Vector2(0.5f, 1f);
        script.bookCanvas_RectTr = canvas.RectTransform;
        script.bookCanvasGroup = canvas.SceneObject.AddComponent<CanvasGroup>();

        var name = Kit.Title(canvas, "Name", "", theme.Palette.Light, 40f);
        name.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        name.RectTransform.Pivot = new Vector2(0.5f, 1f);
        name.RectTransform.SizeDelta = new Vector2(0f, 54f);
        name.RectTransform.AnchoredPosition = new Vector2(0f, -4f);
        script.bookNameText = name;

        var details = Ui.Node(canvas, "Details");
        details.Stretch(0f, 0f, 0f, 58f);
        script.bookDetailsGroup = details.SceneObject.AddComponent<CanvasGroup>();
        // up to three lines under the active book of the row, at a size that reads (the label grows for it there);
        // the grid's small books leave it out, as it would reach into the next row
        var description = Kit.Body(details, "Description", "", theme.Palette.MutedLight, 32f);
        description.Wrap = true;
        description.AutoSize = true;
        description.MinFontSize = 30f;
        description.RectTransform.Stretch(6f, 34f, 6f, 0f);
        description.Alignment = Alignment.UpperCenter;
        script.bookDescription_Text = description;
        script.carouselLabelHeight = Tunables.CarouselLabelHeight;
        var progress = Kit.ProgressBar(details, "Progress", new Vector2(300f, 14f), theme.Palette.Amber);
        progress.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(300f, 14f), new Vector2(0.5f, 0f));
        script.PagesViewManager!.bookProgressSlider = progress;
    }

    private static void BuildLock(BookScript script, Transform scaler, Shared shared, float w, float h, float t)
    {
        var theme = Theme.Current;
        var group = new SceneObject("Lock", scaler);
        script.bookLockedParent_GO = group;
        var plate = new SceneObject("Lock Cover", group.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, t + 0.0025f, 0f);
        plate.AddComponent<MeshFilter>().Mesh = Mesh.Quad(w - 0.01f, h - 0.01f);
        var plateRenderer = plate.AddComponent<MeshRenderer>();
        plateRenderer.SharedMaterial = shared.LockUnavailable;
        script.bookLockCover_MR = plateRenderer;
        script.bookAvailable_Mat = shared.LockAvailable;
        script.bookUnavailable_Mat = shared.LockUnavailable;

        var canvas = Ui.WorldCanvas("Lock Canvas", group.Transform, new Vector2(w, h) / Tunables.CanvasUnit, Tunables.CanvasUnit, shared.Camera);
        canvas.Transform.LocalPosition = new Vector3(0f, t + 0.004f, 0f);
        canvas.Transform.LocalRotation = BookMeshes.LyingCanvas;

        var padlock = Kit.Box(canvas, "Padlock", theme.Palette.Charcoal with { A = 0.85f }, theme.Radii.Pill);
        padlock.RaycastTarget = false;
        padlock.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(120f, 120f));
        Kit.Icon(padlock, "Icon", IconKind.Lock, theme.Palette.Gold, 74f).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74f, 74f));
        script.bookLock_GO = padlock.SceneObject;

        var price = Kit.Box(canvas, "Price", theme.Palette.Charcoal with { A = 0.9f }, theme.Radii.Pill);
        price.RaycastTarget = false;
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(220f, 66f));
        Kit.Icon(price, "Coin", IconKind.Coin, theme.Palette.Gold, 46f).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(46f, 46f), new Vector2(0f, 0.5f));
        var priceText = Kit.Title(price, "Price Text", "", theme.Palette.Light, 44f);
        priceText.RectTransform.Stretch(70f, 4f, 18f, 4f);
        script.bookPriceText = priceText;

        var buttons = Ui.Node(canvas, "Buy Buttons");
        buttons.Stretch();
        script.gridBuyButtons_GO = buttons.SceneObject;
        var coin = CoinBuyButton.Build(buttons, script.OnCoinBuyButtonPressed, new Vector2(310f, 92f));
        coin.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(310f, 92f), new Vector2(0.5f, 0f));
        script.coinBuyButton_GO = coin.SceneObject;
        var ad = Kit.ColoredButton(buttons, "Ads Buy Button", "Unlock", theme.Palette.Positive, theme.Palette.Light, IconKind.Advertisement, script.OnRVBuyButtonPressed, new Vector2(310f, 92f));
        ad.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(310f, 92f), new Vector2(0.5f, 0f));
        script.adsBuyButton_GO = ad.SceneObject;
        // the grid shows these books small: their words a little larger than a screen button's, to stay readable
        foreach (var words in coin.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).Concat(ad.SceneObject.GetComponentsInChildren<Label>(includeInactive: true)))
            words.FontSize = theme.Type.Button * 1.15f;
        var tutorPoint = new SceneObject("Buy Button Tutor Point", group.Transform);
        tutorPoint.Transform.LocalPosition = new Vector3(0f, t + 0.01f, -h / 2f + 0.2f);
        script.BuyButtonTutorPoint_Tr = tutorPoint.Transform;
    }

    /// <summary>
    /// Walks the tree and moves only objects on layer 0. A layer set earlier, such as Books on the
    /// root, is kept, but the walk still goes on to the children.
    /// </summary>
    private static void SetLayer(Transform t, Layers layers)
    {
        var o = t.SceneObject;
        if (o.Layer == 0) o.Layer = layers.Menu;
        foreach (var child in t.Children) SetLayer(child, layers);
    }
}
