using System.Numerics;
using Platform;
using Tavrin.MiniUI;

public partial class UIInroomMessagePuppleController
{
    /// <summary>A paper speech bubble with ink text; its tail points down at a seat below it or up at one above.</summary>
    public static UIInroomMessagePuppleController Build(Node parent, string name, float x, float y, bool tailUp)
    {
        var node = UIBuild.Centred(name, parent, 600, 120, x, y);
        UIKit.Card(node, UIKit.Paper).RaycastTarget = false;
        var tail = UIBuild.Centred("Tail", node, 34, 34, -220, tailUp ? 60 : -60);
        tail.LocalRotationZ = 45;
        UIBuild.Image(tail, UIKit.Paper, raycast: false);
        var bubble = node.AddBehaviour<UIInroomMessagePuppleController>();
        bubble.msgTxt = UIKit.Text(UIKit.Inset("Message", node, 28, 10, 28, 12), null, TypeScale.Label, UIKit.Ink);
        node.SetActive(false);
        return bubble;
    }
}
