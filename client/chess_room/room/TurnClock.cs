using System.Globalization;
using Platform;
using Tavrin.MiniUI;

/// <summary>The arithmetic of the room's clocks and ping: deadline texts, turn-bar fractions and ping colours.</summary>
public static class TurnClock
{
    /// <summary>Seconds left of the turn below which the local player is warned once a turn.</summary>
    public const float LowTimeSeconds = 12f;

    /// <summary>
    /// "mm:ss" of a time in milliseconds, the minutes and seconds truncated toward zero. A passed deadline reads
    /// "00:00": the server ends the game, the clock never shows a negative time.
    /// </summary>
    public static string Format(double milliseconds)
    {
        if (!(milliseconds > 0)) return "00:00";
        float s = (float)(milliseconds / 1000);
        int m = (int)s / 60;
        int r = (int)(s - 60 * m);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, r);
    }

    /// <summary>How full the bar of the side to move is: the turn's seconds left over a whole turn, 0..1.</summary>
    public static float BarFraction(float secondsLeft, int turnSeconds) =>
        turnSeconds <= 0 ? 0 : Math.Clamp(secondsLeft / turnSeconds, 0f, 1f);

    /// <summary>
    /// The ping's colour: red above 300 ms, yellow above 100 ms, else green. A ping not measured yet (or no link,
    /// -1) is no bad ping: it stands in the soft colour until a measurement comes.
    /// </summary>
    public static Color PingColour(int ping) => ping < 0 ? UIKit.OnDarkSoft : ping > 300 ? UIKit.Cinnabar : ping > 100 ? UIKit.Gold : UIKit.Jade;

    /// <summary>"N ms", or a dash while nothing was measured: "-1 ms" would read as a real figure.</summary>
    public static string PingText(int ping) => ping < 0 ? "-" : ping.ToString(CultureInfo.InvariantCulture) + " ms";
}
