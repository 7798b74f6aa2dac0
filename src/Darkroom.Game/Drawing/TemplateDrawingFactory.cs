using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.Splines;
using Darkroom.Game.Books;

namespace Darkroom.Game.Drawing;

/// <summary>
/// Builds a template drawing as stroke objects on the paper: one child a stroke, each an instance of the
/// stroke template with its points at world positions over the paper. The strokes get their heights when
/// the drawing screen registers them.
/// </summary>
public sealed class TemplateDrawingFactory
{
    public TemplateDrawingFactory(Template strokePrefab, Transform paper, Vector2 paperSize, Color ink)
    {
        StrokePrefab = strokePrefab;
        Paper = paper;
        PaperSize = paperSize;
        Ink = ink;
    }

    /// <summary>The stroke template each template stroke is an instance of.</summary>
    public Template StrokePrefab { get; }

    /// <summary>The paper the drawing lies on; its position is the paper's centre.</summary>
    public Transform Paper { get; }

    /// <summary>The paper's width (x) and depth (z) in world units.</summary>
    public Vector2 PaperSize { get; }

    public Color Ink { get; }

    /// <summary>Builds the drawing at the scene root; its strokes are already rebuilt.</summary>
    public SceneObject Instantiate(TemplateDrawing drawing)
    {
        var root = new SceneObject("Template " + drawing.Name);
        for (var s = 0; s < drawing.Strokes.Count; s++)
        {
            var stroke = drawing.Strokes[s];
            if (stroke.Points.Count == 0) continue;
            var spline = StrokePrefab.Instantiate(root.Transform).GetComponent<SplineMesh>()
                ?? throw new InvalidOperationException($"The stroke template '{StrokePrefab.Name}' has no spline");
            var size = stroke.Width * PaperSize.X;
            var points = new List<SplinePoint>(stroke.Points.Count + 1);
            foreach (var p in stroke.Points) points.Add(new SplinePoint(ToWorld(p), Vector3.UnitY, size, Ink));
            // a dot: a square as long as the stroke is wide
            if (points.Count == 1) points.Add(points[0] with { Position = points[0].Position + new Vector3(size, 0f, 0f) });
            spline.SetPoints(points);
        }
        return root;
    }

    /// <summary>Paper units (0 … 1 from the lower-left corner, y away from the player) to a world point on the paper.</summary>
    public Vector3 ToWorld(Vector2 paperPoint)
    {
        var centre = Paper.Position;
        return new Vector3(centre.X + (paperPoint.X - 0.5f) * PaperSize.X, 0f, centre.Z + (paperPoint.Y - 0.5f) * PaperSize.Y);
    }
}
