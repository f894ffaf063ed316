namespace Platform;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private readonly T _endValue;
    private T _from = default!;
    private T _change = default!;
    private int _loopFromIndex;
    private T _loopFrom = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, double duration, TweenMath<T> math)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _math = math;
    }

    public T StartValue => _from;

    /// <summary>The value the first loop ends at (known once the tween has started).</summary>
    public T EndValue => HasStarted ? _math.Add(_from, _change) : _endValue;

    protected override void OnStart()
    {
        _from = _getter();
        var end = IsRelative ? _math.Add(_from, _endValue) : _endValue;
        _change = _math.Subtract(end, _from);
        _loopFromIndex = 0;
        _loopFrom = _from;
    }

    protected override void Apply(int loopIndex, double eased, bool backwards)
    {
        var from = _from;
        if (LoopType == LoopType.Incremental && loopIndex > 0)
        {
            // Loops advance one at a time, so the running start value is kept instead of summed afresh.
            if (loopIndex < _loopFromIndex)
            {
                _loopFromIndex = 0;
                _loopFrom = _from;
            }
            while (_loopFromIndex < loopIndex)
            {
                _loopFrom = _math.Add(_loopFrom, _change);
                _loopFromIndex++;
            }
            from = _loopFrom;
        }
        var to = _math.Add(from, _change);
        _setter(eased <= 0 ? from : eased >= 1 ? to : _math.Lerp(from, to, eased));
    }
}
