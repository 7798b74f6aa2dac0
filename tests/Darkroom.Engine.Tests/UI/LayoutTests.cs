/*
 * Checks the rectangles that row, column and grid layout groups give their children, and the size
 * a fitter gives the content. The tests build a container on a screen canvas, fill it through
 * AddChildren, then trigger layout either by calling Rebuild or by running a frame. Positions are
 * compared as screen rectangles with y pointing up, so a child at the top of its container has the
 * largest y.
 */
using System.Numerics;
using Xunit;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Testing;
using Darkroom.Engine.UI;

namespace Darkroom.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Adds count nodes under parent in sibling order, which is the order the groups lay them out
    /// in. They start centred on top of one another, so any spread seen later comes from the
    /// layout.
    /// </summary>
    private static List<RectTransform> AddChildren(RectTransform parent, int count, Vector2 size)
    {
        var list = new List<RectTransform>();
        for (var i = 0; i < count; i++) list.Add(Ui.Node(parent, $"Item{i}").Place(new Vector2(0.5f), Vector2.Zero, size));
        return list;
    }

    /// <summary>
    /// Three children of 80 with two gaps of 20 take 280 of the 500 width. The left edge is
    /// therefore 10 (the padding), (500 - 280) / 2 = 110, or 500 - 10 - 280 = 210. Vertically, the
    /// upper case gives 400 - 10 - 150 = 240.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 10f, 240f)]
    [InlineData(Alignment.MiddleCenter, 110f, 125f)]
    [InlineData(Alignment.LowerRight, 210f, 10f)]
    public void A_row_places_children_with_padding_spacing_and_alignment(Alignment alignment, float firstX, float y)
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var row = Ui.Node(canvas, "Row").Place(Vector2.Zero, Vector2.Zero, new Vector2(500f, 400f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new Padding(10f, 10f, 10f, 10f);
        layout.Spacing = 20f;
        layout.ChildAlignment = alignment;
        var items = AddChildren(row, 3, new Vector2(80f, 150f));
        layout.Rebuild();
        Assert.Equal(new Rect(firstX, y, 80f, 150f), items[0].ScreenRect);
        Assert.Equal(new Rect(firstX + 200f, y, 80f, 150f), items[2].ScreenRect);
        // The preferred size adds padding to the content: 280 + 20 wide and 150 + 20 high,
        // whatever the row's own size.
        Assert.Equal(new Vector2(300f, 170f), layout.PreferredSize);
    }

    [Fact]
    public void Controlled_sizes_share_the_row_and_fill_its_height()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var row = Ui.Node(canvas, "Row").Place(Vector2.Zero, Vector2.Zero, new Vector2(320f, 100f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        var items = AddChildren(row, 3, new Vector2(10f, 10f));
        layout.Rebuild();
        // Two gaps of 10 leave 300 of the 320 units, so three children get 100 each and their own
        // 10 × 10 size is overridden.
        Assert.Equal(new Rect(0f, 0f, 100f, 100f), items[0].ScreenRect);
        Assert.Equal(new Rect(220f, 0f, 100f, 100f), items[2].ScreenRect);
    }

    [Fact]
    public void A_column_runs_top_down_skips_inactive_children_and_relayouts_each_frame_while_enabled()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var column = Ui.Node(canvas, "Column").Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 500f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 5f;
        var items = AddChildren(column, 3, new Vector2(100f, 50f));
        host.RunFrames(1);
        Assert.Equal(new Rect(0f, 450f, 100f, 50f), items[0].ScreenRect);
        // The second child sits one height and one gap below the first: 450 - 50 - 5 = 395.
        Assert.Equal(new Rect(0f, 395f, 100f, 50f), items[1].ScreenRect);

        items[0].SceneObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(new Rect(0f, 450f, 100f, 50f), items[1].ScreenRect);

        // switched off, the group leaves its children where they are
        layout.Enabled = false;
        items[0].SceneObject.SetActive(true);
        host.RunFrames(1);
        // With the group running, the reactivated first child would push this one back down to
        // 395.
        Assert.Equal(new Rect(0f, 450f, 100f, 50f), items[1].ScreenRect);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitter_grows_the_content_to_hold_them()
    {
        using var host = HeadlessHost.Create();
        var canvas = Ui.ScreenCanvas();
        var content = Ui.Node(canvas, "Content").Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(420f, 10f));
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200f, 100f);
        grid.Spacing = new Vector2(20f, 10f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The 1 × 1 size should not survive, because the grid sets its children to CellSize.
        var items = AddChildren(content, 5, new Vector2(1f, 1f));
        host.RunFrames(1);

        // three rows of 100 with two gaps of 10, hanging from the top of the screen
        Assert.Equal(new Vector2(420f, 320f), content.Size);
        Assert.Equal(new Rect(0f, 1180f, 200f, 100f), items[0].ScreenRect);
        Assert.Equal(new Rect(220f, 1180f, 200f, 100f), items[1].ScreenRect);
        // The fifth item opens the third row, two steps of 110 below 1180.
        Assert.Equal(new Rect(0f, 960f, 200f, 100f), items[4].ScreenRect);

        // A flexible grid takes its column count from the width: three columns need 640 and fit
        // into 700, while four would need 860. Five items then fill two rows, and the fitter
        // shrinks the height to 100 + 10 + 100 = 210.
        grid.Constraint = GridConstraint.Flexible;
        content.Size = new Vector2(700f, 320f);
        host.RunFrames(1);
        Assert.Equal(new Rect(440f, 1180f, 200f, 100f), items[2].ScreenRect);
        Assert.Equal(new Vector2(700f, 210f), content.Size);
    }
}
