/*
 * Holds the small on-screen signals: a timed banner, a ticker that runs queued texts across the
 * top, loading overlays and a count badge. The banner and the overlays switch their own node on in
 * Show and off in Hide. The banner also polls its deadline each frame, while the ticker moves on
 * when a tween completes. The overlays share one base whose Show hands the text to a virtual
 * ShowMsg, so subclasses decide how a message is displayed.
 */
using System.Numerics;
using Platform;
using Tavrin.MiniPopup.Extensions;

/// <summary>The transient banner: rises into place and stays up 1.5 s after the last <see cref="Show"/>.</summary>
public partial class UIMessageFloatController : Behaviour
{
    public const double ShowSeconds = 1.5;

    public Text? msgTxt;
    /// <summary>
    /// Deadline on the Time.TimeSinceStart clock. Each Show moves it, so repeated messages extend
    /// the banner instead of queueing.
    /// </summary>
    public double timeOut;

    public bool IsShowing => Node.ActiveInHierarchy;

    public void Show(string? msg)
    {
        Node.SetActive(true);
        if (msgTxt != null) msgTxt.Content = msg ?? "";
        // Ends a rise still in progress before the reset below; otherwise two tweens would write Y
        // at the same time.
        Tweens.KillAll(this, complete: true);
        var node = Node;
        node.LocalPosition = new Vector3(0, -350, 0);
        Tween.To(() => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, -300f, 1).SetTarget(this);
        // The rise takes 1 s of the 1.5 s, so the banner stands still for about half a second.
        timeOut = Time.TimeSinceStart + ShowSeconds;
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnFrame()
    {
        if (timeOut < Time.TimeSinceStart) Hide();
    }
}

/// <summary>The scrolling top message: queued texts cross the top of the screen one after another.</summary>
public partial class UIMessageTopFloatController : Behaviour
{
    public Node? canvas;
    public Text? msgTxt;
    public Node? boardTransf;
    public Node? boardTransf2;
    public float moveSpeed = 110;
    /// <summary>
    /// Start position of a text, 100 beyond the right half of the canvas: a width of 1920 gives 960
    /// + 100 = 1060. It is 0 until OnFirstFrame has measured the canvas.
    /// </summary>
    public float x;

    private readonly Queue<string> messageQueue = new();
    private bool isRunningMessage;

    public bool IsRunningMessage => isRunningMessage;

    public int QueuedCount => messageQueue.Count;

    protected override void OnFirstFrame()
    {
        var width = (canvas ?? Node.Root).RectSize.X;
        x = width / 2 + 100;
    }

    public void Show(string? msg)
    {
        messageQueue.Enqueue(msg ?? "");
        RunQueue();
    }

    private void RunQueue()
    {
        // While a text is crossing, new ones just wait in the queue; OnMessageDone calls back here
        // for the next.
        if (isRunningMessage || msgTxt == null) return;
        var text = msgTxt;
        while (messageQueue.Count > 0)
        {
            var next = messageQueue.Dequeue();
            text.Content = next;
            // Texts that lay out to nothing (empty, only tags) are dropped.
            if (text.LineCount < 1) continue;
            Tweens.KillAll(text, complete: true);
            boardTransf?.SetActive(true);
            boardTransf2?.SetActive(true);
            isRunningMessage = true;
            // Show can arrive before the first frame, when x is still 0, so the canvas is measured
            // here.
            if (x <= 0) OnFirstFrame();
            var a = text.FirstLineWidth;
            var node = text.Node;
            node.LocalPosition = node.LocalPosition with { X = x };
            // The end point lies a full text width beyond -x, so the tail leaves too. The duration
            // follows the distance: with x 1060 and a text 300 wide, (300 + 2120) / 110 = 22 s.
            Tween.To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, -x - a, (a + 2 * x) / moveSpeed)
                .SetEase(Ease.Flash)
                .SetTarget(text)
                .OnComplete(OnMessageDone);
            return;
        }
    }

    private void OnMessageDone()
    {
        // Must be cleared before RunQueue, which returns at once while it is set.
        isRunningMessage = false;
        if (messageQueue.Count > 0)
        {
            RunQueue();
            // Still false when the remaining texts were all dropped as empty; then the boards are
            // hidden below.
            if (isRunningMessage) return;
        }
        boardTransf?.SetActive(false);
        boardTransf2?.SetActive(false);
    }
}

namespace Tavrin.MiniPopup
{
    /// <summary>
    /// A modal overlay with a spinning icon. While it shows, its backdrop takes every press; the global one
    /// also holds back the back key.
    /// </summary>
    public class UILoadingBaseController : Behaviour
    {
        public const string EMPTY_STRING = "";

        public Node? board;
        public Image? loadingIconImg;

        public bool IsShowing => Node.ActiveInHierarchy;

        public void Show(string? msg)
        {
            ShowMsg(msg);
            Node.SetActive(true);
        }

        public void Hide() => Node.SetActive(false);

        protected virtual void ShowMsg(string? msg)
        {
        }

        /// <summary>Lays the backdrop over its whole parent.</summary>
        public void SetFullBoard()
        {
            if (board == null) return;
            // Anchors go first: zero offsets mean "flush with the parent" only once the anchors
            // span it.
            board.AnchorMin = Vector2.Zero;
            board.AnchorMax = Vector2.One;
            board.Pivot = new Vector2(0.5f, 0.5f);
            board.SetTop(0);
            board.SetBottom(0);
            board.SetLeft(0);
            board.SetRight(0);
        }

        // A fixed step a frame, clockwise on screen.
        protected override void OnFrame()
        {
            // One degree a frame: at 60 frames a second a turn takes 6 s.
            if (loadingIconImg != null) loadingIconImg.Node.LocalRotationZ -= 1f;
        }
    }

    public partial class UILoadingController : UILoadingBaseController
    {
        public Text? loadingTxt;

        protected override void ShowMsg(string? msg)
        {
            if (loadingTxt == null) return;
            // Without a message only the label is hidden; the overlay and its icon still show.
            if (string.IsNullOrEmpty(msg))
            {
                loadingTxt.Node.SetActive(false);
                return;
            }
            loadingTxt.Content = msg;
            loadingTxt.Node.SetActive(true);
        }
    }

    public class RichUILoadingController : UILoadingController
    {
        protected override void ShowMsg(string? msg)
        {
            if (loadingTxt != null) loadingTxt.RichText = true;
            base.ShowMsg(msg);
        }
    }
}

/// <summary>A count badge: visible exactly while the count is above 0.</summary>
public class UINotificationController : Behaviour
{
    public Text? countTxt;

    public void Show(int count)
    {
        if (countTxt != null) countTxt.Content = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Node.SetActive(count > 0);
    }
}
