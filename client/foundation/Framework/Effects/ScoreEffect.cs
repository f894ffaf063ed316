/*
 * Shows a signed score at a given position, animates it once and then destroys its own node.
 * UpdateValue has to run before the first frame, because OnFirstFrame reads the position once and
 * schedules the whole run from it.
 */
using System.Numerics;
using Platform;

/// <summary>A floating "+15" / "-15" that pops up, rises, fades and removes itself.</summary>
public class ScoreEffect : Behaviour
{
    public Text? _scoreText;
    public Vector3 _position;

    public void UpdateValue(int value, Vector3 position)
    {
        _position = position;
        if (_scoreText != null) _scoreText.Content = FormatValue(value);
    }

    /// <summary>
    /// Widening to long lets int.MinValue give "-2147483648", where Math.Abs on the int would
    /// throw.
    /// </summary>
    public static string FormatValue(int value) =>
        value > 0 ? "+" + value : "-" + Math.Abs((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        var node = Node;
        node.LocalPosition = _position;
        node.LocalScale = new Vector3(0, 0, 1);
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, Vector3.One, 0.5).SetTarget(this);
        var text = _scoreText;
        if (text != null)
        {
            text.Alpha = 0;
            Tween.To(() => text.Alpha, v => text.Alpha = v, 1f, 0.5).SetTarget(this);
        }
        // As d is at least 0, the fade-out never overlaps the 0.5 s fade-in: d = 0.3 rises from
        // 0.3, fades from 0.8 and ends at 1.3.
        var d = Random.Shared.NextDouble();
        Tween.To(() => node.LocalPosition, v => node.LocalPosition = v, new Vector3(0, 100, 0), 0.5).SetRelative().SetDelay(d).SetTarget(this);
        if (text != null) Tween.To(() => text.Alpha, v => text.Alpha = v, 0f, 0.5).SetDelay(d + 0.5).SetTarget(this);
        Scheduler.Main.Delay(d + 1, () =>
        {
            if (!node.IsDestroyed) node.Destroy();
        }, owner: this);
    }

    protected override void OnDestroyed()
    {
        // Ends tweens and the pending delay if the node goes early.
        Tweens.KillAll(this);
        Scheduler.StopAll(this);
    }
}

