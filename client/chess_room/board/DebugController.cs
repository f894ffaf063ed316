using System.Numerics;
using Platform;

/// <summary>A legal-destination marker: a dot on an empty point, a ring around a piece that can be taken.</summary>
public class DebugController : Behaviour, IPointerClickHandler
{
    public ChineseChessRoomPopup? chineseChessRoomPopup;
    public Node? dotTransf;
    public Node? captureTransf;

    public CustomVector2 Item { get; set; }

    public void Show(Vector2 pos)
    {
        var z = Node.LocalPosition.Z;
        Node.LocalPosition = new Vector3(pos.X, pos.Y, z);
        Node.SetActive(true);
    }

    /// <summary>Draws the marker as a capture (a ring) or as a step onto an empty point (a dot).</summary>
    public void SetCapture(bool capture)
    {
        dotTransf?.SetActive(!capture);
        captureTransf?.SetActive(capture);
    }

    public void Hide() => Node.SetActive(false);

    public void PressMain() => chineseChessRoomPopup?.OnDebugControllerSelect(this);

    public void OnPointerClick(PointerEvent e) => PressMain();
}
