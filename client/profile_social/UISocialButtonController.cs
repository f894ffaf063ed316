using System.Numerics;
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniUI;

/// <summary>
/// A round social button that floats over a screen: a tap opens the social popup, a drag moves it, and on release
/// it is pushed back inside the canvas and its place is stored, so every screen's button sits in the same spot,
/// this run and the next. Its badge shows that something waits in the social popup.
/// </summary>
public partial class UISocialButtonController : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IPointerClickHandler
{
    public const string KeyX = "socialBtnX";
    public const string KeyY = "socialBtnY";
    public const float DefaultX = -89;
    public const float DefaultY = 702;

    /// <summary>A release closer than this to where the press began is a tap.</summary>
    public const float TapDistance = 5;

    /// <summary>The root canvas in canvas units; the canvas's reference size until a button is enabled.</summary>
    public static float CAMERA_WIDTH = Canvas.ReferenceWidth;
    public static float CAMERA_HEIGHT = Canvas.ReferenceHeight;

    /// <summary>Where the button was at the last press, drag start or placement; all buttons share it.</summary>
    public static Vector3 oldPos;

    public Node? myCanvas;
    public BadgeView? socialUINotificationController;
    public Node? rectTransform;
    public float offsetX;
    public float offsetY;

    public bool IsSelecting { get; private set; }

    public Node RectTransform => rectTransform ?? Node;

    /// <summary>
    /// The stored place, clamped into the canvas at once: a place stored for another window size never puts the
    /// button out of reach.
    /// </summary>
    protected override void OnCreated()
    {
        var stored = new Vector3(Preferences.GetFloat(KeyX, DefaultX), Preferences.GetFloat(KeyY, DefaultY), 0);
        oldPos = Clamp(stored);
    }

    protected override void OnEnabled()
    {
        var root = RootCanvas();
        if (root != null && root.Width > 0 && root.Height > 0)
        {
            CAMERA_WIDTH = root.Width;
            CAMERA_HEIGHT = root.Height;
        }

        SetSafePosition(oldPos.X, oldPos.Y, oldPos.Z);
        NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;
        NotificationManager.OnUpdateSocialCount += OnUpdateSocialCount;
        OnUpdateSocialCount();
    }

    protected override void OnDisabled() => NotificationManager.OnUpdateSocialCount -= OnUpdateSocialCount;

    private Node? RootCanvas()
    {
        var node = myCanvas ?? Node;
        while (node.Parent != null) node = node.Parent;
        return node;
    }

    public void OnUpdateSocialCount() => socialUINotificationController?.SetCount(NotificationManager.SocialCount);

    /// <summary>Clamps the place into the canvas, places the button there, remembers it and stores it.</summary>
    public void SetSafePosition(float x, float y, float z)
    {
        var safe = Clamp(new Vector3(x, y, z));
        SetPosition(safe.X, safe.Y, safe.Z);
        oldPos = safe;
        Preferences.SetFloat(KeyX, safe.X);
        Preferences.SetFloat(KeyY, safe.Y);
    }

    /// <summary>Places the button without any check.</summary>
    public void SetPosition(float x, float y, float z) => RectTransform.LocalPosition = new Vector3(x, y, z);

    /// <summary>The place moved so that the whole button lies inside the canvas.</summary>
    private Vector3 Clamp(Vector3 p)
    {
        var size = RectTransform.SizeDelta;
        float w = size.X, h = size.Y, halfW = CAMERA_WIDTH / 2, halfH = CAMERA_HEIGHT / 2;
        float x = p.X, y = p.Y;
        if (x + w / 2 > halfW) x = halfW - w / 2;
        else if (x - w / 2 < -halfW) x = w / 2 - halfW;
        if (y + h / 2 > halfH) y = halfH - h / 2;
        else if (y - h / 2 < -halfH) y = h / 2 - halfH;
        return new Vector3(x, y, p.Z);
    }

    public void PressSocial() => UIManager.ShowPopup(UIPopupConstanceId.UISocialPopup, []);

    // Pointer positions come in canvas pixels from the top left; the screen's own are from the bottom left.
    private static Vector2 ScreenPixels(Vector2 canvasPoint) => new(canvasPoint.X, Canvas.ReferenceHeight - canvasPoint.Y);

    public void OnPointerDown(PointerEvent e) => PressDown();

    // from where the press began, so that the button stays under the pointer from the first move
    public void OnBeginDrag(PointerEvent e) => BeginDrag(e.PressPosition);

    public void OnDrag(PointerEvent e) => Drag(e.Position);

    public void OnEndDrag(PointerEvent e) => EndDrag();

    public void OnPointerClick(PointerEvent e) => Click();

    public void PressDown() => oldPos = RectTransform.LocalPosition;

    /// <summary>A drag starts at a pointer position (canvas pixels): the button keeps its offset from the pointer.</summary>
    public void BeginDrag(Vector2 canvasPoint)
    {
        oldPos = RectTransform.LocalPosition;
        var p = ScreenPixels(canvasPoint);
        offsetX = oldPos.X - CAMERA_WIDTH * p.X / Canvas.ReferenceWidth;
        offsetY = oldPos.Y - CAMERA_HEIGHT * p.Y / Canvas.ReferenceHeight;
        IsSelecting = true;
    }

    /// <summary>Follows the pointer without any check.</summary>
    public void Drag(Vector2 canvasPoint)
    {
        var p = ScreenPixels(canvasPoint);
        SetPosition(offsetX + CAMERA_WIDTH * p.X / Canvas.ReferenceWidth, offsetY + CAMERA_HEIGHT * p.Y / Canvas.ReferenceHeight,
            RectTransform.LocalPosition.Z);
    }

    public void EndDrag()
    {
        var at = RectTransform.LocalPosition;
        SetSafePosition(at.X, at.Y, at.Z);
        IsSelecting = false;
    }

    /// <summary>A tap opens the social popup; the end of a drag of 5 units or more does not (the click comes first).</summary>
    public void Click()
    {
        if (Vector3.Distance(oldPos, RectTransform.LocalPosition) < TapDistance) PressSocial();
    }

    /// <summary>Test reset of the shared place and canvas size.</summary>
    internal static void ResetStaticsForTests()
    {
        CAMERA_WIDTH = Canvas.ReferenceWidth;
        CAMERA_HEIGHT = Canvas.ReferenceHeight;
        oldPos = Vector3.Zero;
    }
}
