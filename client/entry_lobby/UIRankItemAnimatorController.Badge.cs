using Platform;
using Tavrin.MiniUI;

/// <summary>A rank badge plays its "BadgeAnimation" each time it becomes active: a pop and a slow breathing glow.</summary>
public partial class UIRankItemAnimatorController
{
    public const string BadgeAnimation = "BadgeAnimation";

    public Image? glowImg;

    protected override void OnEnabled() => Play(BadgeAnimation);

    public void Play(string animation)
    {
        if (animation != BadgeAnimation) return;
        Node.KillTweens();
        Node.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 1);
        Node.ScaleTo(1f, 0.45).SetEase(Ease.OutBack);
        if (glowImg == null) return;
        glowImg.KillTweens();
        glowImg.Alpha = 0.25f;
        glowImg.FadeTo(0.6f, 1.2).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    /// <summary>The badge colours of the ranks, lowest first; higher ranks than listed take the last.</summary>
    public static readonly Color[] TierColours =
    [
        Color.FromBytes(150, 120, 96), Color.FromBytes(176, 116, 72), Color.FromBytes(160, 168, 176), Color.FromBytes(120, 150, 170),
        Color.FromBytes(214, 160, 40), Color.FromBytes(62, 150, 110), Color.FromBytes(52, 128, 190), Color.FromBytes(96, 84, 178),
        Color.FromBytes(150, 60, 150), Color.FromBytes(192, 52, 40), Color.FromBytes(40, 36, 48),
    ];

    /// <summary>A badge template for rank row <paramref name="id"/> (detached; copied under its holder when shown).</summary>
    public static UIRankItemAnimatorController BuildTemplate(int id, Node templates)
    {
        var colour = TierColours[Math.Clamp(id, 0, TierColours.Length - 1)];
        var node = UIBuild.Centred("RankBadge" + id, templates, 240, 240);
        node.SetActive(false);
        var badge = node.AddBehaviour<UIRankItemAnimatorController>();
        badge.Id = id;
        badge.glowImg = UIBuild.Image(UIBuild.Centred("Glow", node, 240, 240), colour.WithAlpha(0.4f), UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("Rim", node, 196, 196), Color.FromBytes(250, 232, 180), UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("Face", node, 176, 176), colour, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(node, "Icon", id >= 7 ? "crown" : "star", 104, Color.White, 0, 14);
        var number = UIKit.Label(node, "Number", null, TypeScale.Label, Color.White, 0.5f, 0.5f, 120, 50, 0, -56, bold: true);
        number.RichText = false;
        number.Content = (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return badge;
    }
}
