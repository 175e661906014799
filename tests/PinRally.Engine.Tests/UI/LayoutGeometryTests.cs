using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.UI;

public class LayoutGeometryTests
{
    private static RectTransform Node(string name, Transform? parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = aMin; rt.anchorMax = aMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    // A child of a 400x200 panel centred on the canvas: its canvas-space bottom-left and top-right corners.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // centred, fixed size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(-50, -25), new(50, 25) },
        // stretched with a 10-unit inset on every side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(-190, -90), new(190, 90) },
        // top-left corner, pivot at its own top-left, moved right and down
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10, -20), new(60, 40), new(-190, 40), new(-130, 80) },
        // right edge strip, pivot right
        { new(1f, 0f), new(1f, 1f), new(1f, 0.5f), Vector2.Zero, new(30, 0), new(170, -100), new(200, 100) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 wantMin, Vector2 wantMax)
    {
        SceneWorld.Reset();
        var panel = Node("Panel", null, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var child = Node("Child", panel.transform, aMin, aMax, pivot, pos, size);
        var c = new Vector2[4];
        child.GetCanvasCorners(c);
        Assert.Equal(wantMin.X, c[0].X, 3); Assert.Equal(wantMin.Y, c[0].Y, 3);
        Assert.Equal(wantMax.X, c[2].X, 3); Assert.Equal(wantMax.Y, c[2].Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 25f, -50f)]   // a quarter turn about z (counter-clockwise): the bottom-left corner goes to the bottom-right
    [InlineData(0f, 180f, 0f, 50f, -25f)]  // a half turn about y mirrors left and right
    public void Turns_and_mirrors_move_the_corners(float rx, float ry, float rz, float wantX, float wantY)
    {
        SceneWorld.Reset();
        var n = Node("N", null, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        n.transform.localEulerAngles = new Vector3(rx, ry, rz);
        var c = new Vector2[4];
        n.GetCanvasCorners(c);
        // Corner 0 is the local bottom-left (-50, -25).
        Assert.Equal(wantX, c[0].X, 2);
        Assert.Equal(wantY, c[0].Y, 2);
    }

    [Fact]
    public void Grid_places_cells_row_by_row_and_the_list_keeps_sizes()
    {
        SceneWorld.Reset();
        var grid = Node("Grid", null, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80); g.spacing = new Vector2(10, 5);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 2;
        var kids = Enumerable.Range(0, 3).Select(i => Node("c" + i, grid.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1, 1))).ToList();
        g.SetLayout();
        var c = new Vector2[4];
        kids[2].GetCanvasCorners(c);
        // Third cell: second row, first column; the grid's top-left is (-150, 150).
        Assert.Equal(-150f, c[1].X, 3);
        Assert.Equal(150f - 80f - 5f, c[1].Y, 3);
        kids[1].GetCanvasCorners(c);
        Assert.Equal(-150f + 110f, c[1].X, 3);
    }
}
