using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Grows a button a little while the pointer is over it.</summary>
public class ButtonEffect : Behaviour, IPointerEnterHandler, IPointerLeaveHandler
{
    public const float TIME = 0.3f;

    public void OnPointerEnter(PointerEvent e) => ScaleTo(1.2f);

    public void OnPointerLeave(PointerEvent e) => ScaleTo(1f);

    protected override void OnDisabled() => ScaleTo(1f);

    private void ScaleTo(float scale)
    {
        Tweens.KillAll(Node);
        var node = Node;
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, new Vector3(scale, scale, 1), TIME).SetTarget(node);
    }
}

/// <summary>A slow pulse that starts at a random moment, so rows next to each other do not beat together.</summary>
public class EffectJump : Behaviour
{
    public float _scale = 1.1f;
    public float delay;
    private Vector3 _rememberedScale = Vector3.One;

    protected override void OnEnabled()
    {
        _rememberedScale = Node.LocalScale;
        var node = Node;
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, new Vector3(_scale, _scale, _rememberedScale.Z), 1)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InQuad)
            .SetDelay(Random.Shared.NextDouble() + delay)
            .SetTarget(this);
    }

    protected override void OnDisabled()
    {
        Tweens.KillAll(this);
        Node.LocalScale = _rememberedScale;
    }
}

/// <summary>Spins the element about z at a steady rate (degrees a second).</summary>
public class Rotate : Behaviour
{
    public float rotateSpeed = 360;
    private float _rate;

    protected override void OnFirstFrame() => _rate = rotateSpeed;

    protected override void OnFrame() => Node.LocalRotationZ += _rate * (float)Time.SmoothDeltaTime;
}

/// <summary>A clock sweep: the filled image fills up over 5 s and back, forever.</summary>
public class ClockEffect : Behaviour
{
    public Image? _image;

    protected override void OnFirstFrame()
    {
        var image = _image ??= Node.GetBehaviour<Image>();
        if (image == null) return;
        image.FillAmount = 0;
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, 1f, 5).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnDestroyed() => Tweens.KillAll(this);
}

/// <summary>Scales the element down the further it is from the centre line (carousel rows).</summary>
public class ScaleRealTimeEffect : Behaviour
{
    public bool _isTween = true;
    /// <summary>Must be positive; the ratio is undefined otherwise and the effect does nothing.</summary>
    public float _maxDistance = 1;
    private float? _lastX;

    protected override void OnAfterFrame()
    {
        if (_maxDistance <= 0) return;
        var x = Node.WorldPosition.X;
        if (_lastX is { } last && MathF.Abs(x - last) <= 0.1f) return;
        _lastX = x;
        var ratio = 1 - MathF.Min(MathF.Abs(x), _maxDistance) / _maxDistance;
        var node = Node;
        if (_isTween)
        {
            Tweens.KillAll(this);
            Tween.To(() => node.LocalScale, v => node.LocalScale = v, new Vector3(ratio, ratio, ratio), 0.2).SetTarget(this);
        }
        else
        {
            node.LocalScale = new Vector3(ratio, ratio, 1);
        }
    }
}

/// <summary>A row of dots that grow in turn.</summary>
public class LoadingAnimation : Behaviour
{
    public Node[] loadingDot = [];
    public float dotAnimTime = 1;
    public float dotAnimDistanceTime = 0.2f;
    private CoroutineHandle? _loop;

    protected override void OnEnabled() => Show();

    protected override void OnDisabled()
    {
        _loop?.Stop();
        _loop = null;
    }

    public void Show()
    {
        var n = loadingDot.Length;
        for (var i = 0; i < n; i++)
        {
            var dot = loadingDot[i];
            Tweens.KillAll(dot);
            var scale = 0.8f / n * i + 0.2f;
            dot.LocalScale = new Vector3(scale, scale, 1);
            ShrinkDot(dot, dotAnimTime / n * i);
        }
        if (!Node.ActiveSelf) Node.SetActive(true);
        _loop?.Stop();
        if (n > 0) _loop = Scheduler.Main.Start(Loop(), this);
    }

    private static void ShrinkDot(Node dot, float time) =>
        Tween.To(() => dot.LocalScale, v => dot.LocalScale = v, new Vector3(0.2f, 0.2f, 1), time)
            .SetEase(Ease.InSine).SetIgnoreTimeScale().SetTarget(dot);

    private IEnumerator Loop()
    {
        var count = 0;
        while (true)
        {
            var dot = loadingDot[count];
            Tweens.KillAll(dot);
            dot.LocalScale = Vector3.One;
            yield return new WaitSeconds(dotAnimDistanceTime);
            ShrinkDot(dot, dotAnimTime);
            count = (count + 1) % loadingDot.Length;
        }
    }
}

/// <summary>Publishes the scene's effect parents.</summary>
public class EffectManager : Behaviour
{
    public Node? _worldParent;
    public Node? _canvasParent;

    public static EffectManager? Instance { get; private set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
