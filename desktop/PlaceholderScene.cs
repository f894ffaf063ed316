using System.Numerics;
using Platform;

namespace Desktop;

/// <summary>What the window shows until the game's composition root is plugged in: a backdrop and a panel.</summary>
public static class PlaceholderScene
{
    public static void Build(EngineHost host)
    {
        var root = host.Scene.Root;
        var backdrop = new Node("Backdrop", root);
        backdrop.SetFullStretch();
        backdrop.AddBehaviour<Image>().Color = Color.FromHex("#1E2A38");

        var panel = new Node("Panel", root);
        panel.SetSize(new Vector2(820, 1100));
        var image = panel.AddBehaviour<Image>();
        image.Color = Color.FromHex("#F2E3C6");
        if (SpriteLoader.TryLoad(Path.Combine(AppPaths.Assets, "ui", "panel.png"), out var sprite, out _) && sprite != null)
        {
            image.Sprite = sprite.WithBorder(SpriteBorder.All(24));
            image.Type = ImageType.Sliced;
        }
    }
}
