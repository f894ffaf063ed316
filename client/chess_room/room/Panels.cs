using System.Globalization;
using Networking;
using Platform;

/// <summary>The opponent's draw offer: accept or refuse it while the game runs.</summary>
public partial class UIWantDrawController : Behaviour
{
    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    public void PressOk()
    {
        if (GameRunning) NetworkingAPI.WantDraw(true);
        Hide();
    }

    public void PressDeny()
    {
        if (GameRunning) NetworkingAPI.DenyDraw();
        Hide();
    }

    private static bool GameRunning => NetworkingAPI.InRoom && NetworkingAPI.Room?.IsStartGame == true;
}

/// <summary>The panel of the in-room options: resign, offer a draw and, in the first edition, sound and music.</summary>
public partial class UIInroomOptionController : Behaviour
{
    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);
}

/// <summary>
/// The count-down on the ready button: a seated player who does not get ready within 25 s of the button showing
/// (or of a player joining) leaves the room. With one player in the room it shows nothing and waits.
/// </summary>
public class UIReadyButtonController : Behaviour
{
    public const float TIME_OUT_READY = 25f;
    public const float RefreshSeconds = 0.2f;

    public UIInroomView? uiInroomView;
    public Text? remainTimer;
    public double timeOut;
    public double timeUpdate;

    protected override void OnEnabled()
    {
        timeOut = Time.TimeSinceStart + TIME_OUT_READY;
        NetworkingAPI.OnPlayerJoinRoom -= OnPlayerJoinRoom;
        NetworkingAPI.OnPlayerJoinRoom += OnPlayerJoinRoom;
    }

    protected override void OnDisabled() => NetworkingAPI.OnPlayerJoinRoom -= OnPlayerJoinRoom;

    public void OnPlayerJoinRoom(RoomPlayer player) => timeOut = Time.TimeSinceStart + TIME_OUT_READY;

    public void OnPlayerCountUpdate() => timeOut = Time.TimeSinceStart + TIME_OUT_READY;

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (now < timeUpdate) return;
        timeUpdate = now + RefreshSeconds;
        if (!NetworkingAPI.InRoom || NetworkingAPI.Room is not { } room) return;
        if (room.PlayerCount < 2)
        {
            SetText(string.Empty);
            return;
        }
        if (now > timeOut)
        {
            uiInroomView?.PressClose();
            Node.SetActive(false);
            return;
        }
        SetText((timeOut - now).ToString("F0", CultureInfo.InvariantCulture) + "s");
    }

    private void SetText(string text)
    {
        if (remainTimer != null) remainTimer.Content = text;
    }
}
