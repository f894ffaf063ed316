using System.Numerics;

namespace Platform;

/// <summary>
/// Jumps and shakes of nodes: arcs for flying rewards and the wobble of a closed chest. Like the other
/// shortcuts, each tween's target is its node.
/// </summary>
public static class MotionTweens
{
    /// <summary>
    /// Moves the node's world position to <paramref name="end"/> along <paramref name="jumps"/> arcs of height
    /// <paramref name="power"/> (world units; negative arcs dip). The start is where the node stands when the
    /// tween starts (after its delay).
    /// </summary>
    public static Tween JumpTo(this Node node, Vector3 end, float power, int jumps, double duration)
    {
        Vector3? from = null;
        var count = Math.Max(1, jumps);
        return Tween.To(() => 0.0, t =>
        {
            from ??= node.WorldPosition;
            var start = from.Value;
            var along = Vector3.Lerp(start, end, (float)t);
            var phase = t * count - Math.Floor(t * count);
            if (t >= 1) phase = 0;
            var lift = (float)(4 * phase * (1 - phase)) * power;
            node.WorldPosition = along + new Vector3(0, lift, 0);
        }, 1.0, duration).SetTarget(node);
    }

    /// <summary>The same arc towards a point in the node's parent space (a cell's own place).</summary>
    public static Tween LocalJumpTo(this Node node, Vector3 localEnd, float power, int jumps, double duration)
    {
        Vector3? from = null;
        var count = Math.Max(1, jumps);
        return Tween.To(() => 0.0, t =>
        {
            from ??= node.LocalPosition;
            var along = Vector3.Lerp(from.Value, localEnd, (float)t);
            var phase = t * count - Math.Floor(t * count);
            if (t >= 1) phase = 0;
            node.LocalPosition = along + new Vector3(0, (float)(4 * phase * (1 - phase)) * power, 0);
        }, 1.0, duration).SetTarget(node);
    }

    /// <summary>
    /// Shakes the node's scale around its value at the start: <paramref name="vibrato"/> moves a second in
    /// random directions up to <paramref name="strength"/> (each axis), spread by <paramref name="randomness"/>
    /// degrees, fading out when asked; it ends where it began.
    /// </summary>
    public static Tween ShakeScale(this Node node, double duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        Vector3? from = null;
        var path = ShakePath(duration, strength, vibrato, randomness, fadeOut);
        return Tween.To(() => 0.0, t =>
        {
            from ??= node.LocalScale;
            node.LocalScale = from.Value + Sample(path, t);
        }, 1.0, duration).SetEase(Ease.Linear).SetTarget(node);
    }

    /// <summary>Shakes the rotation about z (degrees from <paramref name="strength"/>.Z) in the same way.</summary>
    public static Tween ShakeRotation(this Node node, double duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        float? from = null;
        var path = ShakePath(duration, strength, vibrato, randomness, fadeOut);
        return Tween.To(() => 0.0, t =>
        {
            from ??= node.LocalRotationZ;
            node.LocalRotationZ = from.Value + Sample(path, t).Z;
        }, 1.0, duration).SetEase(Ease.Linear).SetTarget(node);
    }

    private static Vector3[] ShakePath(double duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var steps = Math.Max(2, (int)Math.Ceiling(Math.Max(1, vibrato) * Math.Max(0.05, duration)));
        var points = new Vector3[steps + 1];
        var angle = Random.Shared.NextSingle() * 360f;
        for (var i = 0; i < steps; i++)
        {
            var amplitude = fadeOut ? 1f - (float)i / steps : 1f;
            // each move turns from the last by half a turn, give or take the randomness
            angle += 180f + (Random.Shared.NextSingle() * 2 - 1) * randomness;
            var rad = angle * MathF.PI / 180f;
            var direction = new Vector3(MathF.Cos(rad), MathF.Sin(rad), i % 2 == 0 ? 1 : -1);
            points[i] = strength * direction * amplitude;
        }
        points[steps] = Vector3.Zero;
        points[0] = Vector3.Zero;
        return points;
    }

    private static Vector3 Sample(Vector3[] path, double t)
    {
        if (t >= 1) return Vector3.Zero;
        var x = t * (path.Length - 1);
        var i = (int)Math.Floor(x);
        return Vector3.Lerp(path[i], path[Math.Min(i + 1, path.Length - 1)], (float)(x - i));
    }
}
