namespace Platform;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,

    /// <summary>Kept for the client's scene settings; moves linearly.</summary>
    Flash,
}

public enum LoopType
{
    /// <summary>Each loop runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, by the same change.</summary>
    Incremental,
}

public static class Easing
{
    private const double BackOvershoot = 1.70158;
    private const double BackOvershootInOut = BackOvershoot * 1.525;

    /// <summary>Eased progress for a linear progress t in 0..1 (Back eases leave 0..1 in between).</summary>
    public static double Evaluate(Ease ease, double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1 - t;
                    return 1 - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    if (t < 0.5) return 4 * t * t * t;
                    var u = 1 - t;
                    return 1 - 4 * u * u * u;
                }
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return 0.5 * (1 - Math.Cos(Math.PI * t));
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return 1 + u * u * ((BackOvershoot + 1) * u + BackOvershoot);
                }
            case Ease.InOutBack:
                {
                    const double s = BackOvershootInOut;
                    if (t < 0.5)
                    {
                        var a = 2 * t;
                        return 0.5 * (a * a * ((s + 1) * a - s));
                    }
                    var b = 2 * t - 2;
                    return 0.5 * (b * b * ((s + 1) * b + s) + 2);
                }
            default: return t;
        }
    }
}
