using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI;

/// <summary>
/// Children in a row or a column with spacing between them. A controlled size on the layout axis shares the
/// free length equally among the children; on the other axis it makes each child as large as the inside.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool horizontal;

    protected LinearLayoutGroup(bool horizontal) => this.horizontal = horizontal;

    /// <summary>Space between two neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>The group sets its children's heights.</summary>
    public bool ControlChildHeight { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var items = Children;
            var along = 0f;
            var across = 0f;
            for (var i = 0; i < items.Count; i++)
            {
                var size = items[i].Size;
                along += horizontal ? size.X : size.Y;
                across = MathF.Max(across, horizontal ? size.Y : size.X);
            }
            if (items.Count > 1) along += Spacing * (items.Count - 1);
            var padX = Padding.Left + Padding.Right;
            var padY = Padding.Top + Padding.Bottom;
            return horizontal ? new Vector2(along + padX, across + padY) : new Vector2(across + padX, along + padY);
        }
    }

    public override void Rebuild()
    {
        var items = Children;
        if (items.Count == 0) return;
        var inner = Inner;
        var controlAlong = horizontal ? ControlChildWidth : ControlChildHeight;
        var controlAcross = horizontal ? ControlChildHeight : ControlChildWidth;
        var innerAlong = horizontal ? inner.Width : inner.Height;
        var innerAcross = horizontal ? inner.Height : inner.Width;
        var shared = MathF.Max(0f, (innerAlong - Spacing * (items.Count - 1)) / items.Count);

        var total = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var size = items[i].Size;
            total += controlAlong ? shared : horizontal ? size.X : size.Y;
        }
        total += Spacing * (items.Count - 1);

        // rows run left to right, columns top to bottom
        var cursor = horizontal ? AlignX(inner, total) : AlignY(inner, total) + total;
        for (var i = 0; i < items.Count; i++)
        {
            var child = items[i];
            var size = child.Size;
            var along = controlAlong ? shared : horizontal ? size.X : size.Y;
            var across = controlAcross ? innerAcross : horizontal ? size.Y : size.X;
            Rect placed;
            if (horizontal)
            {
                placed = new Rect(cursor, AlignY(inner, across), along, across);
                cursor += along + Spacing;
            }
            else
            {
                cursor -= along;
                placed = new Rect(AlignX(inner, across), cursor, across, along);
                cursor -= Spacing;
            }
            child.SetRectInParent(placed);
        }
    }
}
