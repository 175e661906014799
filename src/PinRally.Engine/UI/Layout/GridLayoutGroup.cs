/*
 * Works out columns, rows and the grid's offset from the settings, then places each active child
 * with PlaceTopLeft. The setters go through Set, which marks the layout, so a change shows once
 * SetLayout runs again.
 */
using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>Children in cells of one size, row by row (or column by column), a fixed count per row or as many as fit.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Vector2 _cellSize = new(100f, 100f), _spacing;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => Set(ref _constraint, value); }
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, value); }

    public override void SetLayout()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var kids = ActiveChildren();
        Rect r = rt.rect;
        // A fixed row count rounds the columns up: 7 children in 3 rows need 3. The flexible case
        // adds one spacing because n cells have n - 1 gaps: width 320 without padding, cells of
        // 100 and spacing 10 give 330 / 110 = 3.
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (kids.Count + constraintCount - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)((r.width - paddingLeft - paddingRight + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X))),
        };
        int rows = (kids.Count + cols - 1) / cols;
        // A single row that is not full is aligned by the cells it uses, not by the columns that
        // would fit.
        int usedCols = Math.Min(cols, Math.Max(1, kids.Count));
        float gridW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float gridH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // Reads the anchor as a 3 by 3 grid, row by row from the top left: value 5 gives ax 2 and
        // ay 1, right and middle.
        int ax = (int)childAlignment % 3, ay = (int)childAlignment / 3;
        float innerW = r.width - paddingLeft - paddingRight, innerH = r.height - paddingTop - paddingBottom;
        float x0 = paddingLeft + (ax == 0 ? 0f : ax == 1 ? (innerW - gridW) / 2f : innerW - gridW);
        float y0 = paddingTop + (ay == 0 ? 0f : ay == 1 ? (innerH - gridH) / 2f : innerH - gridH);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            PlaceTopLeft(kids[i], x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
