using Networking;
using Tavrin;
using Tavrin.MiniPopup;

// SEAM: the session operations own the real logout handling; this stand-in only ends the session so that the
// disconnect boxes can be acknowledged. It is replaced when the session operations are built.
public partial class UILoadingView
{
    /// <summary>SEAM (session operations): with no reply, or a reply whose "e" is 0, ends the session on the loading screen.</summary>
    public static void CheckLogoutResponse(OperationResponse? response)
    {
        if (response != null && (response.ScriptData.GetInt("e") ?? 0) != 0) return;
        xDebug.Log("Session ended");
        NetworkingAPI.IsAuthentication = false;
        NetworkingAPI.LastUserId = string.Empty;
        NetworkingAPI.SessionId = string.Empty;
        NetworkingAPI.Room = null;
        NetworkingAPI.LocalPlayer = null;
        UIManager.HideAllView();
        UIManager.HideAllPopup();
        UIManager.ShowView(UIViewConstanceId.UILoadingView, null);
    }
}
