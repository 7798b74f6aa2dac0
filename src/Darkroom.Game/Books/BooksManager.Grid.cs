using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Storage;

namespace Darkroom.Game.Books;

/// <summary>The two-column grid: its start position, its widening while a book opens, and its stored scroll position.</summary>
public sealed partial class BooksManager
{
    /// <summary>Row step of the grid at start-up, in world units.</summary>
    public const float GridRowStep = 1.45f;

    /// <summary>Grid content width and column spacing while a book is fully open.</summary>
    public const float GridOpenWidth = 3.1f;
    public const float GridOpenSpacing = 1.675f;

    public int gridAutoscrollSpeed = 3;

    /// <summary>Width of one grid cell, in world units.</summary>
    public float gridCellWidth = 1.2f;

    private float gridContentSizeX = 2.7f;
    private float gridLayoutSpacing = 0.3f;
    private float gridSpacingNow;

    /// <summary>The grid's horizontal spacing now.</summary>
    public float GridSpacing => gridSpacingNow;

    private void InitializeGrid()
    {
        gridSpacingNow = gridLayoutSpacing;
        if (gridScroll?.Content is { } content)
        {
            content.AnchoredPosition = new Vector2(0f, MathF.Floor(activeBookIndex / 2f) * GridRowStep);
            gridContentSizeX = 2f * gridCellWidth + gridLayoutSpacing;
            content.SizeDelta = new Vector2(gridContentSizeX, booksCount >= 9 ? 10.5f : 5f);
        }

        FollowScroll();
    }

    // carousel: one row at the book spacing; grid: two columns around the centre, rows toward the viewer
    private void LayOutBooks()
    {
        for (var i = 0; i < booksCount; i++) books[i].Transform.LocalPosition = RestingPlace(i);
    }

    private Vector3 RestingPlace(int index)
    {
        if (!(Orvik.OrvikKit.gameConfig.GridMenu > 0)) return new Vector3(index * bookSpacing, 0f, 0f);
        var column = index % 2;
        var row = index / 2;
        var x = (column - 0.5f) * (gridCellWidth + gridSpacingNow);
        return new Vector3(x, 0f, -row * GridRowStep);
    }

    /// <summary>Widens the grid with a book's open ratio, so the book's row neighbours make room for it.</summary>
    public void SetGridWidth(float _widthRatio)
    {
        var r = MathUtil.Clamp01(_widthRatio);
        if (gridScroll?.Content is { } content)
            content.SizeDelta = new Vector2(gridContentSizeX + r * (GridOpenWidth - gridContentSizeX), content.SizeDelta.Y);
        gridSpacingNow = gridLayoutSpacing + r * (GridOpenSpacing - gridLayoutSpacing);
        LayOutBooks();
    }

    /// <summary>Stores the grid's scroll position (× 100, halves to even); nothing reads it back.</summary>
    public void GridScrolled()
    {
        if (gridScroll?.Content is not { } content) return;
        SettingsStore.Current.SetInt(gridPosPrefs, MathUtil.RoundToInt(content.AnchoredPosition.Y * 100f));
    }
}
