/// <summary>The run-long state of the lobby-side screens, reset between tests.</summary>
public static class LobbyStatics
{
    public static void Reset()
    {
        UIMainScreenView.ResetStaticsForTests();
        UIEventPopup.ResetCheckForTests();
        UIInvitePlayerItemController.ResetStaticsForTests();
    }
}
