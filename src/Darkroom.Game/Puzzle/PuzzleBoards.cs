using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Physics;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Puzzle;

/// <summary>
/// The board templates: square grids on the xz plane, centred on the board's origin, each piece showing its
/// cell of the picture. Template 0 is the four-piece board of the first-drawing tutorial.
/// </summary>
public static class PuzzleBoards
{
    /// <summary>One board: its grid side, whether its pieces come in two alternating types.</summary>
    public readonly record struct Layout(string Name, int Side, bool TwoTypes);

    public static readonly IReadOnlyList<Layout> Layouts =
    [
        new("Board 2x2", 2, false),
        new("Board 3x3", 3, false),
        new("Board 4x4", 4, true),
    ];

    private const float OutlineWidth = 0.045f;
    private const float OutlineHeight = 0.004f;

    /// <summary>A template per layout; every piece draws with <paramref name="pictureMaterial"/>.</summary>
    public static List<Template> Create(Material pictureMaterial, float boardSize, int piecesLayer)
    {
        var outlines = new[]
        {
            new Material(Renderer.DefaultShaderName) { Name = "Piece outline", Color = new Color(0.16f, 0.12f, 0.1f, 1f) },
            new Material(Renderer.DefaultShaderName) { Name = "Piece outline, second type", Color = new Color(0.96f, 0.62f, 0.2f, 1f) },
        };
        return Layouts.Select(layout => new Template(layout.Name, root => BuildBoard(root, layout, pictureMaterial, outlines, boardSize, piecesLayer))).ToList();
    }

    private static void BuildBoard(SceneObject root, Layout layout, Material picture, Material[] outlines, float boardSize, int piecesLayer)
    {
        var container = root.AddComponent<PuzzleContainer>();
        var n = layout.Side;
        var cell = boardSize / n;
        var cells = new List<(int Column, int Row)>();
        for (var row = n - 1; row >= 0; row--)
            for (var column = 0; column < n; column++) cells.Add((column, row));
        if (layout.TwoTypes)
        {
            // the two types alternate along the list, so an even cyclic shift keeps every piece on a slot of its kind
            var light = cells.Where(c => (c.Column + c.Row) % 2 == 0).ToList();
            var dark = cells.Where(c => (c.Column + c.Row) % 2 == 1).ToList();
            cells = light.Zip(dark, (a, b) => new[] { a, b }).SelectMany(p => p).ToList();
            container.IsOddPuzzle = true;
        }
        foreach (var (column, row) in cells)
        {
            var type = layout.TwoTypes ? (column + row) % 2 : 0;
            var centre = new Vector3((column + 0.5f) * cell - boardSize / 2f, 0f, (row + 0.5f) * cell - boardSize / 2f);
            container.PuzzlePieces.Add(BuildPiece(root.Transform, $"Piece {column},{row}", centre, cell, column, row, n, type, picture, outlines[type], piecesLayer));
        }
    }

    private static PuzzlePieceScript BuildPiece(Transform board, string name, Vector3 centre, float cell, int column, int row, int n,
        int type, Material picture, Material outline, int piecesLayer)
    {
        var pieceObject = new SceneObject(name, board) { Layer = piecesLayer };
        pieceObject.Transform.LocalPosition = centre;
        var collider = pieceObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(cell, 0.1f, cell);

        var gfx = new SceneObject("GFX", pieceObject.Transform);
        var quad = Mesh.Quad(cell, cell);
        quad.Uv = [
            new((float)column / n, (float)row / n), new((column + 1f) / n, (float)row / n),
            new((float)column / n, (row + 1f) / n), new((column + 1f) / n, (row + 1f) / n),
        ];
        gfx.AddComponent<MeshFilter>().Mesh = quad;
        gfx.AddComponent<MeshRenderer>().SharedMaterial = picture;

        var outlineObject = new SceneObject("Outline", gfx.Transform);
        outlineObject.AddComponent<MeshFilter>().Mesh = Frame(cell, cell * OutlineWidth);
        outlineObject.AddComponent<MeshRenderer>().SharedMaterial = outline;
        outlineObject.SetActive(false);

        var piece = pieceObject.AddComponent<PuzzlePieceScript>();
        piece.Type = type;
        piece.PieceGFX_Tr = gfx.Transform;
        piece.collider = collider;
        piece.outlineGO = outlineObject;
        return piece;
    }

    /// <summary>A square frame of side <paramref name="side"/> and bar width <paramref name="width"/>, just above the piece.</summary>
    internal static Mesh Frame(float side, float width)
    {
        var h = side / 2f;
        var i = h - width;
        var y = OutlineHeight;
        var mesh = new Mesh { Name = "Frame" };
        mesh.Vertices =
        [
            new(-h, y, -h), new(h, y, -h), new(h, y, h), new(-h, y, h),
            new(-i, y, -i), new(i, y, -i), new(i, y, i), new(-i, y, i),
        ];
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, 8).ToArray();
        mesh.Uv = new Vector2[8];
        // four bars between the outer and the inner square, wound to face +y as the quad does
        mesh.Triangles = [0, 4, 5, 0, 5, 1, 1, 5, 6, 1, 6, 2, 2, 6, 7, 2, 7, 3, 3, 7, 4, 3, 4, 0];
        return mesh;
    }
}
