using System.Numerics;
using Platform;

/// <summary>Lays a menu's shown entries out in a grid of equal cells, left to right and top down, and fits its height to them.</summary>
public class StaffMenuGrid : LayoutBehaviour
{
    public int columns = 2;
    public float cellHeight = 120;
    public float spacing = 20;
    public float padding = 20;

    protected override void ApplyLayout()
    {
        var width = Node.RectSize.X;
        var cell = (width - padding * 2 - spacing * (columns - 1)) / columns;
        var index = 0;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var column = index % columns;
            var row = index / columns;
            child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
            child.Pivot = new Vector2(0, 1);
            child.SizeDelta = new Vector2(cell, cellHeight);
            child.AnchoredPosition = new Vector2(padding + column * (cell + spacing), -padding - row * (cellHeight + spacing));
            index++;
        }

        var rows = (index + columns - 1) / columns;
        Node.SetSize(new Vector2(width, padding * 2 + rows * cellHeight + Math.Max(0, rows - 1) * spacing));
    }
}
