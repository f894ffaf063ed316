using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;

/// <summary>The winner's badge: its light turns for ever and its icon breathes while it shows.</summary>
public partial class UIWinTransfController : Behaviour
{
    public Graphic? lightImg;
    public Image? iconImg;

    private Tween? lightTween;
    private Tween? iconTween;

    protected override void OnEnabled()
    {
        if (lightImg != null)
        {
            lightImg.Node.LocalRotationZ = 0;
            lightTween = lightImg.Node.RotateTo(-360, 7).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        if (iconImg != null)
        {
            var icon = iconImg.Node;
            icon.LocalScale = Vector3.One;
            iconTween = Tween.Sequence()
                .Append(ScaleHeight(icon, 0.85f, 0.6))
                .Append(ScaleHeight(icon, 1f, 0.6))
                .SetLoops(-1);
        }
    }

    protected override void OnDisabled()
    {
        lightTween?.Kill();
        iconTween?.Kill();
        lightTween = iconTween = null;
    }

    private static Tween ScaleHeight(Node node, float height, double seconds) =>
        Tween.To(() => node.LocalScale.Y, y => node.LocalScale = node.LocalScale with { Y = y }, height, seconds);
}

/// <summary>A loser's badge (or a drawn game's): its icon rocks from side to side while it shows.</summary>
public partial class UILoseTransfController : Behaviour
{
    public Image? iconImg;
    public LocalizationComponent? label;

    private Tween? iconTween;

    /// <summary>A drawn game shows the lose badge over both seats; its label then says so.</summary>
    public void SetDraw(bool draw)
    {
        if (label != null) label.Key = draw ? LocalizationConstanceId.draw_txt : LocalizationConstanceId.lose_txt;
    }

    protected override void OnEnabled()
    {
        if (iconImg == null) return;
        var icon = iconImg.Node;
        icon.LocalRotationZ = -6;
        iconTween = Tween.Sequence()
            .Append(icon.RotateTo(13, 0.7))
            .Append(icon.RotateTo(-6, 0.7))
            .SetLoops(-1);
    }

    protected override void OnDisabled()
    {
        iconTween?.Kill();
        iconTween = null;
    }
}
