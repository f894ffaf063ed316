/// <summary>A board point: column <see cref="X"/> 0..8 (left as drawn with Red at the bottom), row <see cref="Y"/> 0..9 (Black's back rank first).</summary>
public struct CustomVector2 : IEquatable<CustomVector2>
{
    public int X;
    public int Y;

    public CustomVector2(int x, int y)
    {
        X = x;
        Y = y;
    }

    internal readonly bool IsOnBoard => (uint)X <= 8 && (uint)Y <= 9;

    public readonly bool Equals(CustomVector2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is CustomVector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    public static bool operator ==(CustomVector2 left, CustomVector2 right) => left.Equals(right);

    public static bool operator !=(CustomVector2 left, CustomVector2 right) => !left.Equals(right);

    public override readonly string ToString() => FormattableString.Invariant($"{{X: {X}, Y: {Y}}}");
}
