using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;

/// <summary>What a host calls to start the client: the composition root, plus the optional showcase.</summary>
public static class ClientEntry
{
    /// <summary>Shows a message box, a banner and the loading overlay in Vietnamese (screenshot checks).</summary>
    public const string FeedbackShowcaseFlag = "--showcase-feedback";

    public static StartupScene Compose(EngineHost host, IReadOnlyList<string> args)
    {
        EngineLog.OpenFile();
        var scene = ClientStartup.Build(host, new StartupOptions { Args = args });
        if (args.Contains(FeedbackShowcaseFlag)) scene.AddManager<FeedbackShowcase>();
#if DEBUG
        DevRoomStart.Attach(scene, args);
        WindowProbe.Attach(scene);
#endif
        return scene;
    }
}

/// <summary>Puts the framework's feedback on screen at once, over whatever the start-up shows.</summary>
public sealed class FeedbackShowcase : Behaviour
{
    protected override void OnFirstFrame()
    {
        LocalizationManager.ChooseLanguage(SystemLanguage.Vietnamese);
        var text = LocalizationManager.GetText;
        UIManager.MessageBox(text("message_box_notification_popup_title"), text("cant_connect_to_server_title"), true,
        [
            new ButtonOption(text("agree_btn"), UIManager.HideCurrentPopup),
            new ButtonOption(text("cancel_btn"), UIManager.HideCurrentPopup) { ButtonBackgroundColor = Color.FromBytes(190, 120, 80) },
        ]);
        UIManager.MessageBanner(text("need_networking_connection_title"));
        UIManager.ShowLoading(true, text("connecting_to_server_title"));
    }
}
