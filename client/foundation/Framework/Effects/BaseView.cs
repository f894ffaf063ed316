using Platform;

/// <summary>
/// Base of the effects: runs <see cref="OnInit"/> once on the first frame, then <see cref="OnActive"/> and
/// <see cref="OnAddEvent"/> on the first frame and on every later enable; <see cref="OnRemoveEvent"/> when
/// disabled or destroyed.
/// </summary>
public abstract class BaseView : Behaviour
{
    private bool _initialized;
    private bool _addEvent;
    private bool _isStart;

    protected override void OnFirstFrame()
    {
        _isStart = true;
        Init();
        OnActive();
        AddEvent();
    }

    protected override void OnEnabled()
    {
        if (!_isStart) return;
        OnActive();
        AddEvent();
    }

    protected override void OnDisabled() => RemoveEvent();

    protected override void OnDestroyed() => RemoveEvent();

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        OnInit();
    }

    public void AddEvent()
    {
        if (_addEvent) return;
        _addEvent = true;
        OnAddEvent();
    }

    public void RemoveEvent()
    {
        if (!_addEvent) return;
        _addEvent = false;
        OnRemoveEvent();
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnActive()
    {
    }

    protected virtual void OnAddEvent()
    {
    }

    protected virtual void OnRemoveEvent()
    {
    }
}

/// <summary>
/// A show tween that plays whenever the element becomes active, and a hide tween of half the time.
/// Tweens are targeted at the effect, so a new show or hide kills the one still running.
/// </summary>
public abstract class BaseEffect : BaseView
{
    public Ease _showEase = Ease.OutBack;
    public Ease _hideEase = Ease.InBack;
    public float _delay;
    public bool _randomDelay;
    public float _time = 0.5f;

    private bool _isInitalizeEffect;

    // Hidden while still active (its hide tween running): the first-frame show must not undo that hide.
    private bool _hiding;

    public bool IsShow { get; private set; }

    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    public float Time => _time;

    public float FullTime => _delay + _time;

    public float HideTime => _time / 2f;

    protected virtual void OnInitEffect()
    {
    }

    protected virtual Tween? OnShowEffect() => null;

    protected virtual Tween? OnHideEffect() => null;

    protected override void OnActive()
    {
        if (!_hiding) ShowEffect();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        IsShow = false;
        _hiding = false;
    }

    public void ShowEffect()
    {
        if (!_isInitalizeEffect)
        {
            _isInitalizeEffect = true;
            OnInitEffect();
        }
        IsShow = true;
        _hiding = false;
        if (!Node.ActiveSelf) Node.SetActive(true);
        Tweens.KillAll(this);
        var tween = OnShowEffect();
        if (tween == null) return;
        var delay = (double)_delay + (_randomDelay ? 0.1 + Random.Shared.NextDouble() * 0.4 : 0);
        tween.SetTarget(this).SetDelay(delay).SetEase(_showEase);
    }

    public void HideEffect(bool instantly)
    {
        IsShow = false;
        _hiding = true;
        Tweens.KillAll(this);
        if (instantly)
        {
            Node.SetActive(false);
            return;
        }
        var tween = OnHideEffect();
        if (tween == null)
        {
            Node.SetActive(false);
            return;
        }
        tween.SetTarget(this).SetEase(_hideEase).OnComplete(() =>
        {
            if (!IsDestroyed && !IsShow) Node.SetActive(false);
        });
    }

    /// <summary>The hide tween for a caller that attaches its own completion (the screen manager).</summary>
    public Tween? CustomHideEffect()
    {
        IsShow = false;
        _hiding = true;
        Tweens.KillAll(this);
        var tween = OnHideEffect();
        tween?.SetTarget(this).SetEase(_hideEase);
        return tween;
    }

    /// <summary>Waits the full show time, then deactivates the element.</summary>
    public System.Collections.IEnumerator T_HideObject()
    {
        yield return new WaitSeconds(_delay + _time);
        Node.SetActive(false);
    }
}
