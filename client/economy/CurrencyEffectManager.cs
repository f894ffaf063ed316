using System.Collections;
using System.Globalization;
using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniSingleton;
using Tavrin.MiniSound;

/// <summary>
/// Keeps the shown coin, gem and level texts in step with the signed-in player (counting from the last shown
/// value to the new one and broadcasting every step), and flies pooled currency icons from a reward to a
/// balance, calling the caller back so it can store the new balance, which starts the counting.
/// </summary>
public partial class CurrencyEffectManager : Singleton<CurrencyEffectManager>
{
    public const double CountSeconds = 0.8;
    public const double ExpStepSeconds = 0.1;
    public const int ExpStep = 5;

    /// <summary>
    /// Canvas units per world unit of the flights' random offsets and jump heights: the canvas is 1080 units wide,
    /// so a world unit of one canvas unit would not show; one of 100 keeps the designed proportions on screen.
    /// </summary>
    public const float WorldUnit = 100f;

    /// <summary>Coin balance last shown; -1 when none was shown since the start or the last logout.</summary>
    public static long TempCoin = -1;
    public static int TempGem = -1;
    public static int TempExp = -1;

    public static event Action<string>? OnUpdateCoinChange;
    public static event Action<string>? OnUpdateGemChange;

    /// <summary>The level text, the progress inside the level (0 to 1) and the experience text.</summary>
    public static event Action<string, float, string>? OnUpdateExpChange;

    /// <summary>One icon template per <see cref="UserCurrencyType"/>, by the type's value.</summary>
    public UICurrencyImageEffectItemController?[] currencyImageEffectObjs = [];

    public Text? tempCoinTxt;
    public Text? tempGemTxt;
    public Text? tempLevelTxt;
    public Text? tempExpTxt;
    public Slider? tempLevelSlider;

    private Dictionary<UserCurrencyType, Queue<UICurrencyImageEffectItemController>>? dicCurrencyImageEffect;
    private CoroutineHandle? expCoroutuneHandle;
    private CoroutineHandle? bindHandle;
    private UserCurrency? boundCurrency;

    /// <summary>Icons ever made, all types (the pool never drops one).</summary>
    public int IconsCreated { get; private set; }

    public int IdleIcons(UserCurrencyType type) =>
        dicCurrencyImageEffect != null && dicCurrencyImageEffect.TryGetValue(type, out var queue) ? queue.Count : 0;

    protected override void OnInit()
    {
        base.OnInit();
        dicCurrencyImageEffect ??= new Dictionary<UserCurrencyType, Queue<UICurrencyImageEffectItemController>>
        {
            [UserCurrencyType.xGem] = new(),
            [UserCurrencyType.Coin] = new(),
            [UserCurrencyType.Gem] = new(),
            [UserCurrencyType.Exp] = new(),
            [UserCurrencyType.MMR] = new(),
        };
        EnsureCounters();
        bindHandle = Scheduler.Start(BindWhenRootExists());
    }

    // The counted texts live on hidden widgets of the manager's own, made here when the scene gives none.
    private void EnsureCounters()
    {
        if (tempCoinTxt != null && tempGemTxt != null && tempLevelTxt != null && tempExpTxt != null && tempLevelSlider != null) return;
        var holder = new Node("Counters", Node);
        holder.SetActive(false);
        tempCoinTxt ??= new Node("TempCoin", holder).AddBehaviour<Text>();
        tempGemTxt ??= new Node("TempGem", holder).AddBehaviour<Text>();
        tempLevelTxt ??= new Node("TempLevel", holder).AddBehaviour<Text>();
        tempExpTxt ??= new Node("TempExp", holder).AddBehaviour<Text>();
        tempLevelSlider ??= new Node("TempLevelSlider", holder).AddBehaviour<Slider>();
    }

    private IEnumerator BindWhenRootExists()
    {
        while (!GameManager.IsExists || Player == null) yield return null;
        var currency = Player!.UserCurrency;
        currency.OnUpdateCoin -= OnUpdateCoin;
        currency.OnUpdateCoin += OnUpdateCoin;
        currency.OnUpdateGem -= OnUpdateGem;
        currency.OnUpdateGem += OnUpdateGem;
        currency.OnUpdateExp -= OnUpdateExp;
        currency.OnUpdateExp += OnUpdateExp;
        boundCurrency = currency;
    }

    protected override void OnDestroyed()
    {
        bindHandle?.Stop();
        if (boundCurrency == null || !GameManager.IsExists) return;
        boundCurrency.OnUpdateCoin -= OnUpdateCoin;
        boundCurrency.OnUpdateGem -= OnUpdateGem;
        boundCurrency.OnUpdateExp -= OnUpdateExp;
    }

    private static ApplicationUser? Player => GameManager.Instance?.DataCenter?.ApplicationUser;

    // ---- balances ----

    public void OnUpdateCoin()
    {
        if (!GameManager.IsExists || Player is not { } user) return;
        tempCoinTxt?.KillTweens(complete: true);
        long coin = user.UserCurrency.Coin;
        if (TempCoin == -1)
            RaiseCoin(SetText(tempCoinTxt, Utility.CurrencyToString(coin)));
        else if (TempCoin != coin)
            Count(tempCoinTxt, TempCoin, coin, RaiseCoin, () => Utility.CurrencyToString(user.UserCurrency.Coin));
        else
            RaiseCoin(SetText(tempCoinTxt, Utility.CurrencyToString(TempCoin)));
        TempCoin = user.UserCurrency.Coin;
    }

    public void OnUpdateGem()
    {
        if (!GameManager.IsExists || Player is not { } user) return;
        tempGemTxt?.KillTweens(complete: true);
        int gem = user.UserCurrency.Gem;
        if (TempGem == -1)
            RaiseGem(SetText(tempGemTxt, gem.ToString("N0", CultureInfo.InvariantCulture)));
        else if (TempGem != gem)
            Count(tempGemTxt, TempGem, gem, RaiseGem, () => user.UserCurrency.Gem.ToString("N0", CultureInfo.InvariantCulture));
        else
            RaiseGem(SetText(tempGemTxt, TempGem.ToString("N0", CultureInfo.InvariantCulture)));
        TempGem = user.UserCurrency.Gem;
    }

    public void OnUpdateExp()
    {
        if (!GameManager.IsExists || Player is not { } user) return;
        tempExpTxt?.KillTweens(complete: true);
        int exp = user.UserCurrency.Exp;
        if (TempExp == -1 || TempExp == exp)
        {
            ShowLevel(exp);
        }
        else
        {
            expCoroutuneHandle?.Stop();
            expCoroutuneHandle = StartCoroutine(CountExp(TempExp, exp));
        }
        TempExp = user.UserCurrency.Exp;
    }

    /// <summary>Counts a hidden text with plain digits, raising each step, then the final grouped text.</summary>
    private void Count(Text? text, long from, long to, Action<string> raise, Func<string> final)
    {
        var target = (Behaviour?)text ?? this;
        target.CountTo(from, to, CountSeconds, s => raise(SetText(text, s)))
            .OnComplete(() => raise(SetText(text, final())));
    }

    private static string SetText(Text? text, string value)
    {
        if (text != null) text.Content = value;
        return value;
    }

    private static void RaiseCoin(string text) => OnUpdateCoinChange?.Invoke(text);

    private static void RaiseGem(string text) => OnUpdateGemChange?.Invoke(text);

    private IEnumerator CountExp(int from, int to)
    {
        if (to < from)
        {
            ShowLevel(to);
            yield break;
        }
        int v = from;
        while (v < to)
        {
            if (!GameManager.IsExists) yield break;
            ShowLevel(v);
            yield return new WaitSeconds(ExpStepSeconds);
            v += ExpStep;
        }
        if (GameManager.IsExists) ShowLevel(to);
    }

    /// <summary>Shows the level of an experience value and raises <see cref="OnUpdateExpChange"/>.</summary>
    public void ShowLevel(int exp)
    {
        var config = GameManager.Instance?.ConfigGame;
        int level = 0, within = 0, needed = -1;
        config?.GetLevel(exp, out level, out within, out needed);
        var levelText = SetText(tempLevelTxt, level.ToString(CultureInfo.InvariantCulture));
        float progress = needed > 0 ? (float)within / needed : 0f;
        var expText = needed > 0
            ? within.ToString("N0", CultureInfo.InvariantCulture) + " / " + needed.ToString("N0", CultureInfo.InvariantCulture)
            : string.Empty;
        tempLevelSlider?.SetValueWithoutNotify(progress);
        SetText(tempExpTxt, expText);
        OnUpdateExpChange?.Invoke(levelText, progress, expText);
    }

    /// <summary>Forgets the balances last shown, so the next sign-in shows its balances at once.</summary>
    public static void OnLogoutSuccess()
    {
        TempCoin = -1;
        TempGem = -1;
        TempExp = -1;
    }

    // ---- flights ----

    /// <summary>How many icons fly for an amount.</summary>
    public static int IconCount(int amount) => amount switch
    {
        > 9999 => 12,
        > 4999 => 8,
        >= 2000 => 6,
        >= 600 => 5,
        > 5 => 4,
        _ => Math.Max(0, amount),
    };

    /// <summary>
    /// Flies icons of a currency from one element to another and calls <paramref name="onFlyToPos"/>
    /// (<paramref name="duration"/> - 0.05 s after the call), where the caller stores the new balance.
    /// </summary>
    public static void SetCurrencyEffect(Node? startTrans, Node? endTrans, int amount, float duration, UserCurrencyType currencyType,
        Action? onFlyToPos = null)
    {
        var manager = Instance;
        if (manager == null)
        {
            onFlyToPos?.Invoke();
            return;
        }
        if (Missing(startTrans) || Missing(endTrans))
        {
            Scheduler.Delay(0, () => onFlyToPos?.Invoke());
            return;
        }
        if (amount <= 0)
        {
            onFlyToPos?.Invoke();
            return;
        }
        PlayFlightSound(currencyType);
        manager.Launch(startTrans!.WorldPosition, endTrans!.WorldPosition, IconCount(amount), duration, currencyType, capDelay: true);
        Scheduler.Delay(duration - 0.05, () => onFlyToPos?.Invoke());
    }

    /// <summary>
    /// The same flight with a counting text: the text shakes and counts from <paramref name="oldValue"/> to
    /// <paramref name="newValue"/> (grouped digits) once the last icon has left, then shows <paramref name="lastValue"/>.
    /// </summary>
    public static void SetCurrencyEffect(Text? text, Node? startTrans, Node? endTrans, long oldValue, long newValue, string lastValue,
        float duration, UserCurrencyType currencyType, Action? onFlyToPos = null)
    {
        var manager = Instance;
        if (manager == null)
        {
            if (text == null)
            {
                onFlyToPos?.Invoke();
                return;
            }
            text.KillTweens(complete: false);
            CountText(text, oldValue, newValue, duration, 0, lastValue, onFlyToPos);
            return;
        }
        if (text == null)
        {
            if (!Missing(startTrans) && !Missing(endTrans) && newValue - oldValue > 0)
                manager.Launch(startTrans!.WorldPosition, endTrans!.WorldPosition, IconCount(ClampAmount(newValue - oldValue)), duration, currencyType, capDelay: false);
            onFlyToPos?.Invoke();
            return;
        }
        double delay = 0;
        if (!Missing(startTrans) && !Missing(endTrans) && newValue - oldValue > 0)
            delay = manager.Launch(startTrans!.WorldPosition, endTrans!.WorldPosition, IconCount(ClampAmount(newValue - oldValue)), duration, currencyType, capDelay: false);
        text.KillTweens(complete: false);
        text.Node.ShakeScale(duration, new Vector3(1f), 10, 90, fadeOut: true);
        CountText(text, oldValue, newValue, duration, delay, lastValue, onFlyToPos);
    }

    private static void CountText(Text text, long from, long to, double duration, double delay, string lastValue, Action? done)
    {
        text.CountTo(from, to, duration, v => v.ToString("N0", CultureInfo.InvariantCulture))
            .SetDelay(delay)
            .OnComplete(() =>
            {
                text.Content = lastValue;
                done?.Invoke();
            });
    }

    private static int ClampAmount(long amount) => (int)Math.Clamp(amount, 0, int.MaxValue);

    /// <summary>Steps a text upwards by <paramref name="temp"/> every <paramref name="timer"/> seconds, then shows <paramref name="lastValue"/>.</summary>
    public static void UpdateCurrency(Text text, long oldValue, long newValue, long temp, float timer, string lastValue) =>
        Scheduler.Start(Step(text, oldValue, newValue, temp, timer, lastValue, up: true));

    public static void UpdateCurrencyInvert(Text text, long oldValue, long newValue, long temp, float timer, string lastValue) =>
        Scheduler.Start(Step(text, oldValue, newValue, temp, timer, lastValue, up: false));

    private static IEnumerator Step(Text text, long from, long to, long temp, float timer, string lastValue, bool up)
    {
        if (temp <= 0) temp = 1;
        long v = from;
        while (up ? v <= to : v > to)
        {
            text.Content = v.ToString("N0", CultureInfo.InvariantCulture);
            yield return new WaitSeconds(timer);
            v = up ? v + temp : v - temp;
        }
        yield return new WaitSeconds(timer);
        text.Content = lastValue;
    }

    private static bool Missing(Node? node) => node == null || node.IsDestroyed;

    private static void PlayFlightSound(UserCurrencyType type)
    {
        if (type == UserCurrencyType.Gem) SoundManager.PlaySound(SoundConstanceId.Gem5f634663a2c87);
        else if (type == UserCurrencyType.Coin) SoundManager.PlaySound(SoundConstanceId.Coin5c4c74deb4f26);
    }

    /// <summary>Launches <paramref name="count"/> icons with growing delays; answers the last icon's delay.</summary>
    private double Launch(Vector3 start, Vector3 end, int count, float duration, UserCurrencyType type, bool capDelay)
    {
        double delay = 0;
        double lastDelay = 0;
        for (int k = 0; k < count; k++)
        {
            var icon = TakeIcon(type);
            if (icon == null) break;
            icon.Show();
            var node = icon.Node;
            var offset = new Vector3(RandomRange(-1f, 1f), RandomRange(-0.5f, 0.5f), 0) * WorldUnit;
            node.WorldPosition = start + offset;
            var power = RandomRange(-2f, 2f) * WorldUnit;
            var captured = icon;
            node.JumpTo(end, power, 1, duration).SetDelay(delay).OnComplete(() => ReturnIcon(type, captured));
            lastDelay = delay;
            delay += RandomRange(0.05f, 0.1f);
            if (capDelay) delay = Math.Min(delay, 1.0);
        }
        return lastDelay;
    }

    private UICurrencyImageEffectItemController? TakeIcon(UserCurrencyType type)
    {
        if (dicCurrencyImageEffect == null || !dicCurrencyImageEffect.TryGetValue(type, out var queue)) return null;
        if (queue.Count == 0)
        {
            int index = (int)type;
            var template = index < currencyImageEffectObjs.Length ? currencyImageEffectObjs[index] : null;
            if (template == null) return null;
            var copy = Node.Instantiate(template, Node);
            copy.Node.LocalRotationZ = 0;
            copy.Hide();
            IconsCreated++;
            queue.Enqueue(copy);
        }
        return queue.Dequeue();
    }

    private void ReturnIcon(UserCurrencyType type, UICurrencyImageEffectItemController icon)
    {
        if (icon.IsDestroyed) return;
        icon.Hide();
        if (dicCurrencyImageEffect != null && dicCurrencyImageEffect.TryGetValue(type, out var queue)) queue.Enqueue(icon);
    }

    private static float RandomRange(float min, float max) => min + Random.Shared.NextSingle() * (max - min);

    /// <summary>Test reset of the statics.</summary>
    public static void ResetStatics()
    {
        OnLogoutSuccess();
        OnUpdateCoinChange = null;
        OnUpdateGemChange = null;
        OnUpdateExpChange = null;
    }
}

/// <summary>One flying currency icon of the pool.</summary>
public class UICurrencyImageEffectItemController : Behaviour
{
    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);
}
