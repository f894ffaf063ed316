/// <summary>The game room's templates.</summary>
public static partial class ClientStartup
{
    /// <summary>
    /// Calls to a partial void method vanish when it has no body, so without this one the three
    /// screens would silently stay unregistered.
    /// </summary>
    static partial void AddChessRoom(StartupScene scene)
    {
        scene.RegisterView(UIViewConstanceId.UIInroomView, UIInroomView.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIInroomLookerPopup, UIInroomLookerPopup.BuildTemplate);
        scene.RegisterPopup(UIPopupConstanceId.UIEndingChessPopup, UIEndingChessPopup.BuildTemplate);
    }
}
