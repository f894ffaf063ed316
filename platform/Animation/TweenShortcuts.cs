using System.Numerics;

namespace Platform;

/// <summary>
/// Tweens of node and widget properties. Each tween's target is the node or widget it was called on, so
/// <see cref="KillTweens(Node, bool)"/> (or <see cref="Tweens.KillAll(object, bool)"/>) stops them, and a
/// destroyed node or widget stops its tweens by itself.
/// </summary>
public static class TweenShortcuts
{
    public static Tween MoveTo(this Node node, Vector3 worldPosition, double duration) =>
        Tween.To(() => node.WorldPosition, v => node.WorldPosition = v, worldPosition, duration).SetTarget(node);

    public static Tween LocalMoveTo(this Node node, Vector3 localPosition, double duration) =>
        Tween.To(() => node.LocalPosition, v => node.LocalPosition = v, localPosition, duration).SetTarget(node);

    public static Tween LocalMoveXTo(this Node node, float x, double duration) =>
        Tween.To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, duration)
            .SetTarget(node);

    public static Tween LocalMoveYTo(this Node node, float y, double duration) =>
        Tween.To(() => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, duration)
            .SetTarget(node);

    public static Tween AnchorMoveTo(this Node node, Vector2 anchoredPosition, double duration) =>
        Tween.To(() => node.AnchoredPosition, v => node.AnchoredPosition = v, anchoredPosition, duration).SetTarget(node);

    public static Tween ScaleTo(this Node node, Vector3 scale, double duration) =>
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, scale, duration).SetTarget(node);

    /// <summary>Uniform scale on x, y and z.</summary>
    public static Tween ScaleTo(this Node node, float scale, double duration) =>
        node.ScaleTo(new Vector3(scale), duration);

    /// <summary>Rotates about z to an angle in degrees (no wrapping: 0 to 360 turns once).</summary>
    public static Tween RotateTo(this Node node, float degrees, double duration) =>
        Tween.To(() => node.LocalRotationZ, v => node.LocalRotationZ = v, degrees, duration).SetTarget(node);

    public static Tween FadeTo(this CanvasGroup group, float alpha, double duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades the colour's alpha of an image, a text or any other graphic.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, double duration) =>
        Tween.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration).SetTarget(graphic);

    public static Tween ColorTo(this Graphic graphic, Color color, double duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    public static Tween FillTo(this Image image, float fillAmount, double duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, fillAmount, duration).SetTarget(image);

    /// <summary>Moves a slider's value (listeners hear each change, as with a drag).</summary>
    public static Tween SliderTo(this Slider slider, float value, double duration) =>
        Tween.To(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);

    /// <summary>Counts whole numbers, showing each through <paramref name="show"/> (formatted with
    /// <paramref name="format"/>, invariant decimal digits by default). The tween's target is <paramref name="owner"/>.</summary>
    public static Tween CountTo(this Behaviour owner, long from, long to, double duration, Action<string> show,
        Func<long, string>? format = null)
    {
        ArgumentNullException.ThrowIfNull(show);
        format ??= static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Tween.Count(from, to, duration, v => show(format(v))).SetTarget(owner);
    }

    /// <summary>Counts a label from one whole number to another (invariant decimal digits by default).</summary>
    public static Tween CountTo(this Text text, long from, long to, double duration, Func<long, string>? format = null) =>
        text.CountTo(from, to, duration, s => text.Content = s, format);

    public static int KillTweens(this Node node, bool complete = false) => Tweens.KillAll(node, complete);

    public static int KillTweens(this Behaviour behaviour, bool complete = false) => Tweens.KillAll(behaviour, complete);
}
