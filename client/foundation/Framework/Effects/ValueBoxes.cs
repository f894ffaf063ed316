/*
 * Number labels of the interface: two count from their old value to a new one with a tween, the
 * third sets its text and bar at once. UpdateValue stores the target in a field before the tween
 * starts, while UpdateContent only writes the text. Each tween has its behaviour as target, so
 * that a new count or the behaviour's destruction can kill the running one.
 */
using System.Globalization;
using Platform;

/// <summary>A number label that counts to a new value over 0.5 s.</summary>
public class ValueBox : Behaviour
{
    /// <summary>
    /// Composite format for the number, which is {0}: "x{0}" with 5 shows "x5". Empty shows the
    /// bare number.
    /// </summary>
    public string _content = "";
    public Text? _valueText;
    public int _currentValue;

    protected override void OnFirstFrame()
    {
        Tweens.KillAll(this);
        UpdateContent(_currentValue);
    }

    public void UpdateContent(int value)
    {
        if (_valueText == null) return;
        _valueText.Content = string.IsNullOrEmpty(_content)
            ? value.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, _content, value);
    }

    public void UpdateValue(int value)
    {
        var from = _currentValue;
        // Stored before the count ends, so a second call starts from the first call's target, not
        // from the number on screen: 0 to 100, then 40 midway, counts from 100 down to 40.
        _currentValue = value;
        Tweens.KillAll(this);
        Tween.Count(from, value, 0.5, v => UpdateContent((int)v)).SetTarget(this);
    }

    protected override void OnDestroyed() => Tweens.KillAll(this);
}

/// <summary>A coin label with an optional "+bonus", counting to new coins.</summary>
public class Common_CoinBox : Behaviour
{
    public float _time = 0.5f;
    public float _delay;
    public Text? _coinText;
    public int _coin;
    public int _bonus;

    protected override void OnFirstFrame() => UpdateContent(0, 0);

    public void UpdateContent(int coins, int bonus)
    {
        if (_coinText != null) _coinText.Content = Format(coins, bonus);
    }

    /// <summary>
    /// A bonus of zero or less is left out: 120 and 30 give "120+30", 120 and 0 give "120".
    /// </summary>
    public static string Format(int coins, int bonus) =>
        coins.ToString(CultureInfo.InvariantCulture) + (bonus > 0 ? "+" + bonus.ToString(CultureInfo.InvariantCulture) : "");

    public void UpdateValue(int coins, int bonus)
    {
        var from = _coin;
        _coin = coins;
        _bonus = bonus;
        Tweens.KillAll(this);
        // Only the coins count up; the bonus is read from its field and shows in full from the
        // first step.
        Tween.Count(from, coins, _time, v => UpdateContent((int)v, _bonus)).SetDelay(_delay).SetTarget(this);
    }

    protected override void OnDestroyed() => Tweens.KillAll(this);
}

/// <summary>A level label with a fill bar.</summary>
public class Common_LevelBox : Behaviour
{
    public Text? _levelText;
    public Image? _levelPercentImage;

    public void UpdateData(int level, float share)
    {
        if (_levelText != null) _levelText.Content = level.ToString(CultureInfo.InvariantCulture);
        if (_levelPercentImage != null) _levelPercentImage.FillAmount = Math.Clamp(share, 0f, 1f);
    }
}
