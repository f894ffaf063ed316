using System.Collections;
using Common;

namespace Desktop.Catalogue;

// Catalogue states of the main screen, the lobby, room creation, the leaderboards and the invitations.
public static partial class CatalogueStates
{
    static partial void AddLobbyScreens(CatalogueList states)
    {
        states.Add(UIViewConstanceId.UIMainScreenView, "play-tab", MainScreenPlay);
        states.Add(UIViewConstanceId.UILobbyView, "rooms", LobbyRooms);
        states.Add(UIPopupConstanceId.UICreateRoomPopup, "stake-tiers", CreateRoom);
    }

    private static IEnumerator SignedIn(CatalogueContext c)
    {
        yield return c.SignInAs("tester1");
        // the tables come with the loading screen's start; build them when it has not run
        if (c.Config.WagerConfig == null) c.Config.OnLoadingDone();
    }

    private static IEnumerator MainScreenPlay(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.ShowView(UIViewConstanceId.UIMainScreenView);
        yield return c.WaitSeconds(1);
    }

    private static IEnumerator LobbyRooms(CatalogueContext c)
    {
        yield return SignedIn(c);
        c.ShowView(UIViewConstanceId.UILobbyView, 0);
        yield return c.WaitSeconds(1);
    }

    private static IEnumerator CreateRoom(CatalogueContext c)
    {
        yield return LobbyRooms(c);
        c.ShowPopup(UIPopupConstanceId.UICreateRoomPopup);
        yield return c.WaitSeconds(0.5);
    }
}
