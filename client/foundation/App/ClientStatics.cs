using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniSingleton;

/// <summary>
/// One reset for all the process-wide state of the client and its engine, so that tests can run many clients
/// one after another in one process. Each subsystem keeps its own reset; this calls them all.
/// </summary>
public static class ClientStatics
{
    public static void ResetAll()
    {
        ServerLinkStatics.Reset();
        SingletonRegistry.ResetAll();
        TimeManager.ResetForTests();
        GameManager.ResetStaticsForTests();
        LocalizationManager.ResetForTests();
        FirebaseManager.ResetForTests();
        UISettingPopup.ResetStaticsForTests();
        EntryStatics.Reset();
        Helper.CustomDateTime.ResetForTests();
        DataLayerStatics.Reset();
        NotificationManager.Reset();
        EconomyStatics.Reset();
        UIInroomView.ResetStaticsForTests();
        UIAdminToolGetDetailHandLogPopup.ResetStaticsForTests();
        RQ_UIAdminToolGetDetailHandLogPopup.ResetStaticsForTests();
        UIPlayerInfoPopup.ResetCacheForTests();
        RQ_UIPlayerInfoPopup.ResetCacheForTests();
        SocialStatics.Reset();
        ProfileStatics.Reset();
        UIMainScreenLeaderboardController.ResetDailyForTests();
        LobbyStatics.Reset();
        StaffLink.Reset();
        Tweens.Reset();
        Scheduler.Reset();
        PlatformServices.Reset();
        Device.Reset();
        Audio.Reset();
        AudioClips.Reset();
        Preferences.Reset();
    }
}
