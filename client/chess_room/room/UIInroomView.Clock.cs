using Networking;
using Platform;
using Tavrin.MiniSound;
using Tavrin.MiniUI;

public partial class UIInroomView
{
    public const double FirstRefreshSeconds = 0.1;
    public const double RefreshSeconds = 0.05;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        nextTimerUpdate = Time.TimeSinceStart + FirstRefreshSeconds;
    }

    /// <summary>The ping, and while a game runs the turn bar and both clocks, at most 20 times a second.</summary>
    protected override void OnFrame()
    {
        base.OnFrame();
        var now = Time.TimeSinceStart;
        if (nextTimerUpdate > now) return;
        nextTimerUpdate = now + RefreshSeconds;
        RefreshPing();
        RefreshClocks();
    }

    private void RefreshPing()
    {
        if (pingTxt == null) return;
        int ping = NetworkingAPI.Ping;
        pingTxt.Color = TurnClock.PingColour(ping);
        pingTxt.Content = TurnClock.PingText(ping);
    }

    /// <summary>
    /// The side to move's bar shows its turn's time left; its clock counts down to its deadline, the other side's
    /// stands at what it had when its turn ended. The local player hears the low-time warning once a turn.
    /// </summary>
    public void RefreshClocks()
    {
        if (!NetworkingAPI.InRoom || Root?.DataCenter is not { } center || NetworkingAPI.Room?.IsStartGame != true) return;
        double now = center.CurrentMillisecond;
        float left = (float)((remainTimer2 - now) / 1000);
        int turn = profile.TurnSeconds(chineseChessSpeedMode);
        int other = 1 - currentTeam;
        if (tempRemainTimerImgs[currentTeam] is { } bar)
        {
            bar.FillAmount = TurnClock.BarFraction(left, turn);
            bar.Color = left < TurnClock.LowTimeSeconds ? UIKit.Cinnabar : UIKit.Jade;
        }
        if (tempRemainTimerImgs[other] is { } idle) idle.FillAmount = 0;

        var bottom = uiInroomPlayerItemControllers[0]?.Item;
        if (left < TurnClock.LowTimeSeconds && bottom != null && bottom.UserId == SignedInUserId && bottom.PlayerId == currentTeam
            && !isCoolDownNotification)
        {
            isCoolDownNotification = true;
            SoundManager.PlaySound(SoundConstanceId.CoolDown597a1c128b2d6);
            GameManager.Vibrate();
        }

        if (tempRemainTimerTxts[currentTeam] is { } running)
        {
            running.Content = TurnClock.Format(remainTimers[currentTeam] - now);
            running.Color = UIKit.OnDark;
        }
        if (tempRemainTimerTxts[other] is { } stopped)
        {
            stopped.Content = TurnClock.Format(remainTimers[other] - tsCurrentMillisecondLost);
            stopped.Color = UIKit.OnDarkSoft;
        }
    }
}
