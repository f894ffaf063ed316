/*
 * Supplies the arithmetic that lets one generic tween animate different value types. Tween.To
 * without an explicit math argument reads TweenMath<T>.Default once per call and throws
 * NotSupportedException when that is null. The first read for a T asks BuiltIn for a matching
 * implementation and keeps it in a static field, one per T. The built-in implementations hold no
 * state, so one instance can serve many tweens.
 */
using System.Numerics;

namespace Platform;

/// <summary>Arithmetic a tween needs for one value type: interpolation, and sums for relative and incremental tweens.</summary>
public abstract class TweenMath<T>
{
    private static TweenMath<T>? _default;

    /// <summary>The arithmetic for T, or null when none is registered.</summary>
    public static TweenMath<T>? Default
    {
        // A null result is not kept, so an unsupported T is looked up again on each read. The cast
        // holds only while For pairs each type with the class derived from TweenMath of that same
        // type.
        get => _default ??= (TweenMath<T>?)BuiltIn.For(typeof(T));
        // Setting null brings the built-in arithmetic back on the next read.
        set => _default = value;
    }

    /// <summary>
    /// t is eased progress and can leave 0..1: OutBack at 0.5 gives about 1.088, so 0 to 100 passes
    /// through 108.8.
    /// </summary>
    public abstract T Lerp(T from, T to, double t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
}

internal static class BuiltIn
{
    /// <summary>
    /// Matches the exact type only, so a nullable or enum type gets null.
    /// </summary>
    public static object? For(Type t)
    {
        if (t == typeof(float)) return new FloatMath();
        if (t == typeof(double)) return new DoubleMath();
        if (t == typeof(int)) return new IntMath();
        if (t == typeof(long)) return new LongMath();
        if (t == typeof(Vector2)) return new Vector2Math();
        if (t == typeof(Vector3)) return new Vector3Math();
        if (t == typeof(Color)) return new ColorMath();
        return null;
    }

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float from, float to, double t) => (float)(from + (to - from) * t);
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
    }

    private sealed class DoubleMath : TweenMath<double>
    {
        public override double Lerp(double from, double to, double t) => from + (to - from) * t;
        public override double Add(double a, double b) => a + b;
        public override double Subtract(double a, double b) => a - b;
    }

    // Whole numbers round to the nearest value so a counter shows its exact end value at the end.
    private sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Widening to double first keeps to - from from overflowing int. From 0 to 5 at 0.5 gives
        /// 2.5, shown as 3; towards -5 it gives -3.
        /// </summary>
        public override int Lerp(int from, int to, double t) =>
            (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
    }

    private sealed class LongMath : TweenMath<long>
    {
        /// <summary>
        /// Double cannot hold every long above 2^53, so the end value is returned directly. This
        /// also holds the value at the end while a Back ease overshoots.
        /// </summary>
        public override long Lerp(long from, long to, double t) =>
            t >= 1 ? to : (long)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

        public override long Add(long a, long b) => a + b;
        public override long Subtract(long a, long b) => a - b;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, double t) => from + (to - from) * (float)t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, double t) => from + (to - from) * (float)t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        /// <summary>
        /// Channels are not clamped here, so an overshooting ease can carry them past either
        /// colour.
        /// </summary>
        public override Color Lerp(Color from, Color to, double t)
        {
            var f = (float)t;
            return new Color(from.R + (to.R - from.R) * f, from.G + (to.G - from.G) * f,
                from.B + (to.B - from.B) * f, from.A + (to.A - from.A) * f);
        }

        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    }
}
