using Config;
using Networking;

public static partial class ClientStartup
{
    static partial void AddServerLink(StartupScene scene)
    {
        scene.AddManager<NetworkingPeer>();
        // the data centre's daily reset runs only while the link is signed in
        DataCenter.IsSignedIn = () => NetworkingAPI.IsAuthentication;
        // avatars that are not table rows are downloaded over HTTPS
        Common.UserPictures.Service = new HttpsPictureService(() => GameManager.Instance?.ConfigGame);
    }
}

public partial class GameManager
{
    /// <summary>Hands the current server mode's connection settings to the link; nothing connects yet.</summary>
    partial void InitServerLink()
    {
        var config = configGame;
        if (config == null)
        {
            Tavrin.xDebug.LogError("No configuration: the server link is not initialised");
            return;
        }

        var p = config.GameConnectionParameter;
        // the stand-in server's own authority is trusted in the preview mode only
        ServerTrust.UseExtraRoot(config.ServerMode == ServerMode.PreviewMode ? p.CaCertificatePath : null);
        NetworkingAPI.Init(p.SOCKET_URL, p.ReconnectDelay, p.PingInterval, p.PingTimeout, config.SendRate);
    }
}

/// <summary>One reset for the process-wide state of the server link (tests).</summary>
public static class ServerLinkStatics
{
    public static void Reset()
    {
        NetworkingPeer.ResetForTests();
        NetworkingAPI.ResetForTests();
        NetworkingAPI.ResetOperationsForTests();
        ServerTrust.Reset();
        UIAdminToolPopupBase.ResetForTests();
        Networking.WireLog.Reset();
    }
}
