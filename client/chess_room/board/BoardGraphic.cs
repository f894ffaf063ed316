using System.Numerics;
using Platform;

/// <summary>
/// The lines of a xiangqi board in its node's space: nine files and ten ranks, the files broken by the river,
/// the palace diagonals, the marks of the cannon and pawn points and a double frame. Its geometry is the board
/// widget's, so the points it draws are the points pieces stand on.
/// </summary>
public class BoardGraphic : Graphic
{
    private static readonly CustomVector2[] MarkedPoints =
    [
        new(1, 2), new(7, 2), new(1, 7), new(7, 7),
        new(0, 3), new(2, 3), new(4, 3), new(6, 3), new(8, 3),
        new(0, 6), new(2, 6), new(4, 6), new(6, 6), new(8, 6),
    ];

    /// <summary>Where point (0, 0) is drawn (the top left).</summary>
    public Vector2 Origin;
    public float Dx = 100;
    public float Dy = 100;

    /// <summary>Extra room of the river, as a fraction of a row.</summary>
    public float RiverGap = 0.2f;
    public float LineWidth = 3;

    public BoardGraphic() => RaycastTarget = false;

    public float X(int column) => Origin.X + Dx * column;

    public float Y(int row) => Origin.Y - Dy * row - (row > 4 ? Dy * RiverGap : 0);

    protected override void Draw(DrawContext ctx)
    {
        var colour = DrawColor;
        float half = LineWidth / 2;
        for (int row = 0; row <= 9; row++)
            Line(ctx, new Vector2(X(0) - half, Y(row)), new Vector2(X(8) + half, Y(row)), colour);
        for (int column = 0; column <= 8; column++)
        {
            if (column == 0 || column == 8)
            {
                Line(ctx, new Vector2(X(column), Y(0)), new Vector2(X(column), Y(9)), colour);
                continue;
            }
            Line(ctx, new Vector2(X(column), Y(0)), new Vector2(X(column), Y(4)), colour);
            Line(ctx, new Vector2(X(column), Y(5)), new Vector2(X(column), Y(9)), colour);
        }

        // the palaces
        Line(ctx, Point(3, 0), Point(5, 2), colour);
        Line(ctx, Point(5, 0), Point(3, 2), colour);
        Line(ctx, Point(3, 7), Point(5, 9), colour);
        Line(ctx, Point(5, 7), Point(3, 9), colour);

        foreach (var p in MarkedPoints)
            PointMarks(ctx, p, colour);

        // a heavier frame a little outside the outer lines
        float m = Dx * 0.16f;
        float w = LineWidth * 2.2f;
        var min = new Vector2(X(0) - m, Y(9) - m);
        var max = new Vector2(X(8) + m, Y(0) + m);
        ctx.AddQuad(Texture.White, new Vector2(min.X - w, max.Y), new Vector2(max.X + w, max.Y + w), Vector2.Zero, Vector2.One, colour);
        ctx.AddQuad(Texture.White, new Vector2(min.X - w, min.Y - w), new Vector2(max.X + w, min.Y), Vector2.Zero, Vector2.One, colour);
        ctx.AddQuad(Texture.White, new Vector2(min.X - w, min.Y), new Vector2(min.X, max.Y), Vector2.Zero, Vector2.One, colour);
        ctx.AddQuad(Texture.White, new Vector2(max.X, min.Y), new Vector2(max.X + w, max.Y), Vector2.Zero, Vector2.One, colour);
    }

    private Vector2 Point(int column, int row) => new(X(column), Y(row));

    /// <summary>The small corner marks around a cannon or pawn point; edge points only get the inner ones.</summary>
    private void PointMarks(DrawContext ctx, CustomVector2 p, Color colour)
    {
        float gap = Dx * 0.07f;
        float length = Dx * 0.17f;
        var centre = Point(p.X, p.Y);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            if ((p.X == 0 && sx < 0) || (p.X == 8 && sx > 0)) continue;
            for (int sy = -1; sy <= 1; sy += 2)
            {
                var corner = centre + new Vector2(sx * gap, sy * gap);
                Line(ctx, corner, corner + new Vector2(sx * length, 0), colour);
                Line(ctx, corner, corner + new Vector2(0, sy * length), colour);
            }
        }
    }

    private void Line(DrawContext ctx, Vector2 a, Vector2 b, Color colour)
    {
        var along = b - a;
        float length = along.Length();
        if (length <= 0) return;
        var n = new Vector2(-along.Y, along.X) / length * (LineWidth / 2);
        ctx.AddQuad(Texture.White, a + n, b + n, b - n, a - n, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, colour);
    }
}

/// <summary>Four corner brackets around a point: the last move's two points.</summary>
public class CornerMarks : Graphic
{
    public float Thickness = 6;
    public float Length = 0.3f;

    public CornerMarks() => RaycastTarget = false;

    protected override void Draw(DrawContext ctx)
    {
        var r = Node.LocalRect;
        var colour = DrawColor;
        float l = MathF.Min(r.Width, r.Height) * Length;
        float t = Thickness;
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? 1 : -1;
            float sy = (i & 2) == 0 ? 1 : -1;
            var corner = new Vector2(sx > 0 ? r.XMin : r.XMax, sy > 0 ? r.YMin : r.YMax);
            Bar(ctx, corner, corner + new Vector2(sx * l, sy * t), colour);
            Bar(ctx, corner, corner + new Vector2(sx * t, sy * l), colour);
        }
    }

    private static void Bar(DrawContext ctx, Vector2 a, Vector2 b, Color colour) =>
        ctx.AddQuad(Texture.White, Vector2.Min(a, b), Vector2.Max(a, b), Vector2.Zero, Vector2.One, colour);
}
