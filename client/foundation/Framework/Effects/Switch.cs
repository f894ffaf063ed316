using Common;
using Platform;

/// <summary>
/// The on/off control of the settings screens. Its parts are found among its children when it is created:
/// the handle (third child) with its "on" picture (the handle's second child), the "off" and "on" captions
/// (first and second child of the second child) and the "on" background (second child of the first child).
/// </summary>
public class Switch : Behaviour, IPointerClickHandler
{
    public const float TapTime = 0.15f;
    public const float OffHandleX = -50f;

    public bool isOn;

    /// <summary>Raised at the end of every <see cref="SetOn"/> and <see cref="SetOff"/>.</summary>
    public event Action? onValueChange;

    public Node? handle;
    public Node? imageHandleOn;
    public Node? textSwitchOff;
    public Node? textSwitchOn;
    public Node? imageBgOn;

    /// <summary>The handle's x when on: the second edition's knob sits further right.</summary>
    public static float OnHandleX
    {
        get
        {
            var root = GameManager.Instance;
            if (root == null) return 50f;
            return root.ConfigGame?.ChineseChessSkinType == ChineseChessSkinType.DIZuvo ? 105f : 50f;
        }
    }

    protected override void OnCreated()
    {
        handle ??= ChildOf(Node, 2);
        imageHandleOn ??= ChildOf(handle, 1);
        var captions = ChildOf(Node, 1);
        textSwitchOff ??= ChildOf(captions, 0);
        textSwitchOn ??= ChildOf(captions, 1);
        imageBgOn ??= ChildOf(ChildOf(Node, 0), 1);
    }

    private static Node? ChildOf(Node? node, int index) => node != null && node.ChildCount > index ? node.GetChild(index) : null;

    public void OnPointerClick(PointerEvent e)
    {
        isOn = !isOn;
        SetSwitch(TapTime);
    }

    public void SetSwitch(float time)
    {
        if (isOn) SetOn(time);
        else SetOff(time);
    }

    public void SetOn(float time)
    {
        Fade(imageBgOn, 1, time);
        Fade(imageHandleOn, 1, time);
        MoveHandle(OnHandleX, time);
        Fade(textSwitchOff, 0, time);
        Fade(textSwitchOn, 1, time);
        onValueChange?.Invoke();
    }

    public void SetOff(float time)
    {
        Fade(imageBgOn, 0, time);
        Fade(imageHandleOn, 0, time);
        MoveHandle(OffHandleX, time);
        Fade(textSwitchOff, 1, time);
        Fade(textSwitchOn, 0, time);
        onValueChange?.Invoke();
    }

    // Each part's running tween is killed first, so a second tap wins over the first one's motion.
    private static void Fade(Node? part, float alpha, float time)
    {
        var graphic = part?.GetBehaviour<Graphic>();
        if (graphic == null) return;
        Tweens.KillAll(graphic);
        if (time <= 0)
        {
            graphic.Alpha = alpha;
            return;
        }
        Tween.To(() => graphic.Alpha, v => graphic.Alpha = v, alpha, time).SetEase(Ease.OutCubic).SetTarget(graphic);
    }

    private void MoveHandle(float x, float time)
    {
        var node = handle;
        if (node == null) return;
        Tweens.KillAll(node);
        if (time <= 0)
        {
            node.LocalPosition = node.LocalPosition with { X = x };
            return;
        }
        Tween.To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, time)
            .SetEase(Ease.InOutCubic).SetTarget(node);
    }
}
