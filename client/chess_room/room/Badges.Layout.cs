/*
 * Builds the two end-of-game badges and draws the rays behind the winner's one. Each Build
 * assembles a medal with an icon and a word, gives the controller the parts it animates, and
 * returns the badge inactive. Activating the badge later starts its tweens. RaysGraphic only draws
 * a still fan of triangles; the turning comes from the controller rotating its node.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UIWinTransfController
{
    /// <summary>The winner's badge: golden light behind a gold medal with a trophy and the word.</summary>
    public static UIWinTransfController Build(Node parent)
    {
        var node = UIBuild.Centred("UIWinTransfController", parent, 260, 260);
        var light = UIBuild.Stretch("Light", node).AddBehaviour<RaysGraphic>();
        light.Color = UIKit.Gold.WithAlpha(0.55f);
        var icon = UIBuild.Centred("Icon", node, 170, 170);
        var disc = UIBuild.Image(icon, UIKit.Gold, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(icon, "Trophy", "trophy", 84, Color.White, 0, 22);
        UIKit.Text(UIBuild.Centred("Word", icon, 160, 50, 0, -46), LocalizationConstanceId.win_txt, TypeScale.Label, Color.White, bold: true);
        var badge = node.AddBehaviour<UIWinTransfController>();
        badge.lightImg = light;
        badge.iconImg = disc;
        node.SetActive(false);
        return badge;
    }
}

public partial class UILoseTransfController
{
    /// <summary>A loser's badge: a soft grey medal with the word (loss, or draw when the game was drawn).</summary>
    public static UILoseTransfController Build(Node parent, string name)
    {
        var node = UIBuild.Centred(name, parent, 190, 190);
        var icon = UIBuild.Centred("Icon", node, 150, 150);
        var disc = UIBuild.Image(icon, UIKit.Disabled, UIBuild.Picture("dot.png"), raycast: false);
        UIKit.Icon(icon, "Flag", "flag", 64, Color.White, 0, 20);
        var word = UIBuild.Centred("Word", icon, 140, 46, 0, -40);
        UIKit.Text(word, LocalizationConstanceId.lose_txt, TypeScale.Small, Color.White, bold: true);
        var badge = node.AddBehaviour<UILoseTransfController>();
        badge.iconImg = disc;
        // SetDraw swaps the key on this component to change the word between loss and draw.
        badge.label = word.GetBehaviour<LocalizationComponent>();
        node.SetActive(false);
        return badge;
    }
}

/// <summary>Light rays around a centre, for the winner's badge.</summary>
public class RaysGraphic : Graphic
{
    /// <summary>
    /// The number of rays, spread evenly over the full circle; with zero the loop in Draw adds no
    /// triangle.
    /// </summary>
    public int Rays = 12;

    /// <summary>
    /// The rays take no presses, so they do not block what lies beneath them.
    /// </summary>
    public RaysGraphic() => RaycastTarget = false;

    protected override void Draw(DrawContext ctx)
    {
        var r = Node.LocalRect;
        var centre = r.Center;
        // Half the shorter side keeps the rays inside the rectangle: 260 by 260 gives a radius of
        // 130.
        float radius = MathF.Min(r.Width, r.Height) / 2;
        // Half a ray's angle. With 12 rays this is 7.5 degrees, so each ray spans 15 of its 30
        // degree step and the gaps are as wide as the rays.
        float half = MathF.PI / Rays / 2;
        var colour = DrawColor;
        var clear = colour with { A = 0 };
        for (int i = 0; i < Rays; i++)
        {
            // The middle angle of ray i: for i = 3 of 12 it is 90 degrees, with outer corners at
            // 82.5 and 97.5.
            float a = i * 2 * MathF.PI / Rays;
            var p1 = centre + radius * new Vector2(MathF.Cos(a - half), MathF.Sin(a - half));
            var p2 = centre + radius * new Vector2(MathF.Cos(a + half), MathF.Sin(a + half));
            ctx.AddTriangle(Texture.White, centre, p1, p2, Vector2.Zero, Vector2.One, Vector2.UnitX, colour);
        }
    }
}
