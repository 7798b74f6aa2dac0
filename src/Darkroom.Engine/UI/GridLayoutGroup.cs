using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// Lays its children out in cells of one size, row by row from the upper left, with spacing between cells;
/// every child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell, in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Horizontal and vertical space between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How the number of columns is chosen.</summary>
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    public override Vector2 PreferredSize
    {
        get
        {
            var count = Children.Count;
            var (columns, rows) = Shape(count);
            return new Vector2(
                Padding.Left + Padding.Right + Span(columns, CellSize.X, Spacing.X),
                Padding.Top + Padding.Bottom + Span(rows, CellSize.Y, Spacing.Y));
        }
    }

    public override void Rebuild()
    {
        var items = Children;
        if (items.Count == 0) return;
        var inner = Inner;
        var (columns, rows) = Shape(items.Count);
        var usedColumns = Math.Min(columns, items.Count);
        var left = AlignX(inner, Span(usedColumns, CellSize.X, Spacing.X));
        var top = AlignY(inner, Span(rows, CellSize.Y, Spacing.Y)) + Span(rows, CellSize.Y, Spacing.Y);
        for (var i = 0; i < items.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var x = left + column * (CellSize.X + Spacing.X);
            var y = top - row * (CellSize.Y + Spacing.Y) - CellSize.Y;
            items[i].SetRectInParent(new Rect(x, y, CellSize.X, CellSize.Y));
        }
    }

    private (int Columns, int Rows) Shape(int count)
    {
        var n = Math.Max(1, count);
        var fixedCount = Math.Max(1, ConstraintCount);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = fixedCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (n + fixedCount - 1) / fixedCount;
                break;
            default:
                var width = Inner.Width;
                columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 1e-3f) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
                break;
        }
        var rows = count == 0 ? 0 : (count + columns - 1) / columns;
        return (columns, rows);
    }

    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0f : cells * cell + (cells - 1) * spacing;
}
