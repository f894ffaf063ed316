using System.Numerics;
using Platform;

public enum DirectionMove
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>Slides the element in from its hide position to its show position (anchored positions).</summary>
public class MoveShowEffect : BaseEffect
{
    public Vector2 _showPosition;
    public Vector2 _hidePosition;
    public DirectionMove _moveType;
    public float offset = 640;

    /// <summary>Places the hide position <see cref="offset"/> away from the show position in the move's direction.</summary>
    public void SetUpPositions(Vector2 showPosition)
    {
        _showPosition = showPosition;
        _hidePosition = _moveType switch
        {
            DirectionMove.Left => showPosition - new Vector2(offset, 0),
            DirectionMove.Right => showPosition + new Vector2(offset, 0),
            DirectionMove.Up => showPosition + new Vector2(0, offset),
            _ => showPosition - new Vector2(0, offset),
        };
    }

    protected override Tween? OnShowEffect()
    {
        Node.AnchoredPosition = _hidePosition;
        return Tween.To(() => Node.AnchoredPosition, v => Node.AnchoredPosition = v, _showPosition, _time);
    }

    protected override Tween? OnHideEffect() =>
        Tween.To(() => Node.AnchoredPosition, v => Node.AnchoredPosition = v, _hidePosition, HideTime);
}

public class ScaleShowEffect : BaseEffect
{
    public Vector3 _toValue = Vector3.One;

    protected override Tween? OnShowEffect()
    {
        Node.LocalScale = new Vector3(0, 0, 1);
        return Tween.To(() => Node.LocalScale, v => Node.LocalScale = v, _toValue, _time);
    }

    protected override Tween? OnHideEffect() =>
        Tween.To(() => Node.LocalScale, v => Node.LocalScale = v, Vector3.Zero, HideTime);
}

/// <summary>Fades one graphic in to its own alpha and out to nothing.</summary>
public class FadeShowEffect : BaseEffect
{
    public Graphic? _image;
    /// <summary>Negative: taken from the graphic's alpha at the first show.</summary>
    public float _toAlpha = -1;

    protected override void OnInitEffect()
    {
        _image ??= Node.GetBehaviour<Graphic>();
        if (_toAlpha < 0) _toAlpha = _image?.Alpha ?? 1;
    }

    protected override Tween? OnShowEffect()
    {
        var image = _image;
        if (image == null) return null;
        image.Alpha = 0;
        Tweens.KillAll(image);
        return Tween.To(() => image.Alpha, v => image.Alpha = v, _toAlpha, _time);
    }

    protected override Tween? OnHideEffect()
    {
        var image = _image;
        return image == null ? null : Tween.To(() => image.Alpha, v => image.Alpha = v, 0f, HideTime);
    }
}

/// <summary>Fades a canvas group in; hiding fades only to half before the element goes away.</summary>
public class FadeShowCanvasGroupEffect : BaseEffect
{
    public CanvasGroup? _canvasGroup;
    /// <summary>Negative: taken from the group's alpha at the first show.</summary>
    public float _beginAlpha = -1;

    protected override void OnInitEffect()
    {
        _canvasGroup ??= Node.GetBehaviour<CanvasGroup>();
        if (_beginAlpha < 0) _beginAlpha = _canvasGroup?.Alpha ?? 1;
    }

    protected override Tween? OnShowEffect()
    {
        var group = _canvasGroup;
        if (group == null) return null;
        group.Alpha = 0;
        return Tween.To(() => group.Alpha, v => group.Alpha = v, _beginAlpha, _time);
    }

    protected override Tween? OnHideEffect()
    {
        var group = _canvasGroup;
        return group == null ? null : Tween.To(() => group.Alpha, v => group.Alpha = v, 0.5f, HideTime);
    }
}

/// <summary>Swings the element in from <see cref="_offset"/> degrees short of its resting angle.</summary>
public class RotateEffect : BaseEffect
{
    public float _offset = 50;
    public float _rotateTo;

    protected override void OnInitEffect() => _rotateTo = Node.LocalRotationZ;

    protected override Tween? OnShowEffect()
    {
        Node.LocalRotationZ = _rotateTo - _offset;
        return Tween.To(() => Node.LocalRotationZ, v => Node.LocalRotationZ = v, _rotateTo, _time);
    }

    protected override Tween? OnHideEffect() =>
        Tween.To(() => Node.LocalRotationZ, v => Node.LocalRotationZ = v, _rotateTo - _offset, HideTime);
}
