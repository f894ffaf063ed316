using Platform;

/// <summary>The ring around the selected piece; it turns clockwise one degree every drawn frame.</summary>
public class UIChooseChessController : Behaviour
{
    public Image? img;

    protected override void OnFrame()
    {
        if (img == null) return;
        // y-up layout: a negative angle turns clockwise on screen
        img.Node.LocalRotationZ = (img.Node.LocalRotationZ - 1f) % 360f;
    }
}
