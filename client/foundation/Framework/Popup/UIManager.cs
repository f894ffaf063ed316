/*
 * Runs the life of screens and popups, from named templates to live copies. OnInit registers the
 * templates by node name and shows the first screen. Showing finds a live instance of that name or
 * copies the template, puts it on its stack and in front of its siblings, then calls its
 * OnCustomShow. Hiding a popup takes it off the stack first and then deactivates it, at once or
 * after its hide tween. Hidden instances stay in the instance lists for reuse. The static methods
 * reach this state through the singleton instance.
 */
using Platform;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniSingleton;

namespace Tavrin.MiniPopup
{
    /// <summary>
    /// Shows and hides every screen and popup by template name, keeps the stacks of shown screens and popups,
    /// routes the back key and owns the global loading overlay and the banners. All operations are static and
    /// log "UIManager instance was null!" when there is no manager.
    /// </summary>
    public class UIManager : Singleton<UIManager>
    {
        public const string MESSAGE_BOX_POPUP = "UIMessageBoxPopup";
        public const string YES_NO_MESSAGE_BOX_POPUP = "UIYesNoMessageBoxPopup";
        private const string NullManager = "UIManager instance was null!";
        private const string EmptyStack = "queuePopupBases does have not element!";

        public UILoadingBaseController? uiLoadingController;
        public UIMessageFloatController? uiMessageFloatController;
        public UIMessageFloatController? uiMessageWarningFloatController;
        public UIMessageTopFloatController? uiMessageTopFloatController;
        public Node?[] uiPopupBases = [];
        public Node?[] uiAdminToolPopupBases = [];
        public UIViewBase?[] uiViewBases = [];

        /// <summary>Screens and popups are made under this node; the manager's own parent when not set.</summary>
        public Node? instanceParent;

        /// <summary>
        /// Templates by node name. These are the sources for copies and are not shown themselves.
        /// </summary>
        private Dictionary<string, UIPopupBase?> uiPopupBaseDic = new();
        private Dictionary<string, UIViewBase?> uiViewBaseDic = new();
        /// <summary>
        /// Live copies, shown or hidden. Entries are not taken out when their node is destroyed,
        /// which is why the searches test IsDestroyed.
        /// </summary>
        private List<UIPopupBase> uiPopupBaseLst = new();
        private List<UIViewBase> uiViewBaseLst = new();
        // Stacks as lists, top = last: hiding a popup in the middle must keep the others' order.
        private List<UIPopupBase> uiPopupBaseStack = new();
        private List<UIViewBase> uiViewBaseStack = new();

        /// <summary>
        /// Static, so it can be read without a manager; it is an empty rectangle until OnInit fills
        /// it.
        /// </summary>
        private static Rect safeArea;

        /// <summary>The first screen shown at start-up; the loading screen starts the start-up sequence.</summary>
        public string firstViewName = UIViewConstanceId.UILoadingView;

        public static Rect SafeArea => safeArea;

        /// <summary>Shown popups, bottom first (read-only view for tests and tools).</summary>
        public IReadOnlyList<UIPopupBase> PopupStack => uiPopupBaseStack;

        public IReadOnlyList<UIViewBase> ViewStack => uiViewBaseStack;

        public IReadOnlyList<UIPopupBase> PopupInstances => uiPopupBaseLst;

        public IReadOnlyList<UIViewBase> ViewInstances => uiViewBaseLst;

        protected override void OnInit()
        {
            base.OnInit();
            // The desktop shows the whole canvas; there is no notch to keep clear of.
            safeArea = Canvas.SafeArea;

            uiPopupBaseDic = new Dictionary<string, UIPopupBase?>();
            uiPopupBaseStack = new List<UIPopupBase>();
            uiPopupBaseLst = new List<UIPopupBase>();
            RegisterPopups(uiPopupBases, "uiPopupBases");
            RegisterPopups(uiAdminToolPopupBases, "uiAdminToolPopupBases");

            uiViewBaseStack = new List<UIViewBase>();
            uiViewBaseDic = new Dictionary<string, UIViewBase?>();
            uiViewBaseLst = new List<UIViewBase>();
            for (var i = 0; i < uiViewBases.Length; i++)
            {
                var view = uiViewBases[i];
                if (view == null)
                {
                    xDebug.LogError("uiViewBases[" + i + "] is null!");
                    continue;
                }
                // The node name is the key ShowView uses; a later template with the same name
                // replaces the earlier one.
                uiViewBaseDic[view.Node.Name] = view;
            }

            HideAllPopup();
            HideAllView();
            // Has to follow the registration above, because the first screen is copied from a
            // registered template.
            ShowView(firstViewName, []);
        }

        /// <summary>
        /// Both popup arrays fill the same dictionary, so on a shared name the admin tool template,
        /// registered second, wins. A bad entry is logged with its index and skipped, and the rest
        /// still register.
        /// </summary>
        private void RegisterPopups(Node?[] templates, string arrayName)
        {
            for (var i = 0; i < templates.Length; i++)
            {
                var template = templates[i];
                var popup = template?.GetBehaviour<UIPopupBase>();
                if (template == null || popup == null)
                {
                    xDebug.LogError(arrayName + "[" + i + "] is null or has no popup!");
                    continue;
                }
                uiPopupBaseDic[template.Name] = popup;
            }
        }

        protected override void OnFrame()
        {
            if (uiLoadingController != null && uiLoadingController.IsShowing) return;
            if (!BackKey.IsPressBackKey()) return;
            // Just one receiver gets the key: the top popup if there is one, otherwise the top
            // screen. It decides itself whether to close, so a message box without a close button
            // swallows the key and the screen below does not see it.
            UIViewBase? top = uiPopupBaseStack.Count > 0 ? uiPopupBaseStack[^1] : uiViewBaseStack.Count > 0 ? uiViewBaseStack[^1] : null;
            if (top != null && !top.IsDestroyed) top.OnCustomForceClose();
        }

        private static UIManager? Manager(bool log = true)
        {
            var manager = Instance;
            if (manager == null && log) xDebug.LogError(NullManager);
            return manager;
        }

        private Node InstanceParent => instanceParent ?? Node.Parent ?? Node;

        // ---- screens ----

        public static UIViewBase? ShowView(string uiViewName, object?[]? instantiateData)
        {
            var manager = Manager();
            return manager?.ShowViewInternal(uiViewName, instantiateData ?? []);
        }

        private UIViewBase? ShowViewInternal(string name, object?[] data)
        {
            // Instances are found by node name, so renaming a live screen's node would make the
            // next show create another copy.
            var view = uiViewBaseLst.Find(v => !v.IsDestroyed && v.Node.Name == name);
            if (view != null)
            {
                view.Node.SetActive(true);
            }
            else
            {
                view = CopyTemplate(uiViewBaseDic, name);
                if (view == null) return null;
                uiViewBaseLst.Add(view);
                view.Node.SetActive(true);
            }
            uiViewBaseStack.Add(view);
            // The last sibling is drawn over the others, which brings a reused screen to the front
            // as well.
            view.Node.SetAsLastSibling();
            // Called after activation and stacking, for new and reused screens alike, so a screen
            // must reset itself from this data rather than count on being fresh.
            view.OnCustomShow(data);
            return view;
        }

        /// <summary>A new copy of the template registered under the name, or none (logged) when there is none.</summary>
        private T? CopyTemplate<T>(Dictionary<string, T?> templates, string name) where T : UIViewBase
        {
            // Two failures are told apart in the log: a name that was not registered, and a
            // registered template whose node has since been destroyed.
            if (!templates.TryGetValue(name, out var template))
            {
                xDebug.LogError(name + " doest not exits!");
                return null;
            }
            if (template == null || template.IsDestroyed)
            {
                xDebug.LogError("The template of " + name + " is missing!");
                return null;
            }
            return Copy(template, name);
        }

        private T? Copy<T>(T template, string name) where T : UIViewBase
        {
            Node? node;
            // A failure while copying is logged and turned into a null result, so the caller of
            // ShowView or ShowPopup gets null instead of an exception.
            try
            {
                node = Node.Instantiate(template.Node, InstanceParent);
            }
            catch (Exception e)
            {
                xDebug.LogException(e);
                node = null;
            }
            var copy = node?.GetBehaviour<T>();
            if (node == null || copy == null)
            {
                xDebug.LogError(name + " instantiate is null!");
                // A copy without the expected behaviour is destroyed, so no stray node stays under
                // the parent.
                node?.Destroy();
                return null;
            }
            // Later searches compare this name with the requested one; without it the copy would
            // not be found for reuse or hiding.
            node.Name = name;
            return copy;
        }

        public static void HideView(string uiViewName)
        {
            var manager = Manager();
            if (manager == null) return;
            var view = manager.uiViewBaseLst.Find(v => !v.IsDestroyed && v.Node.Name == uiViewName);
            if (view == null) return;
            view.Node.SetActive(false);
            view.OnCustomHide();
        }

        public static void HideAllView()
        {
            var manager = Manager();
            if (manager == null) return;
            // Iterates over a snapshot, because OnCustomHide may show another screen and so add to
            // the list, which would make a foreach over it throw.
            foreach (var view in manager.uiViewBaseLst.ToArray())
            {
                if (view.IsDestroyed || !view.Node.ActiveSelf) continue;
                view.Node.SetActive(false);
                view.OnCustomHide();
            }
            manager.uiViewBaseStack.Clear();
        }

        public static UIViewBase? GetView(string uiViewName)
        {
            // Reads Instance directly, so asking for a screen when there is no manager gives null
            // without a log entry.
            var manager = Instance;
            return manager?.uiViewBaseLst.Find(v => !v.IsDestroyed && v.Node.Name == uiViewName);
        }

        /// <summary>
        /// Also null when the screen exists but is of another type.
        /// </summary>
        public static T? GetView<T>(string uiViewName) where T : UIViewBase => GetView(uiViewName) as T;

        // ---- popups ----

        public static UIPopupBase? ShowPopup(string uiPopupName, object?[]? instantiateData)
        {
            var manager = Manager();
            return manager?.ShowPopupInternal(uiPopupName, instantiateData ?? []);
        }

        private UIPopupBase? ShowPopupInternal(string name, object?[] data)
        {
            // Message boxes stack: an open one is never reused, so a second box comes up in front of the first.
            var stacks = name == MESSAGE_BOX_POPUP;
            // For message boxes an active instance does not match. With one box open, a second
            // call makes a copy; once both are hidden, a third call reuses the first. A box whose
            // hide tween is still running is active and so is not reused yet.
            var popup = uiPopupBaseLst.Find(p => !p.IsDestroyed && p.Node.Name == name && (!stacks || !p.Node.ActiveSelf));
            if (popup != null)
            {
                var wasActive = popup.Node.ActiveSelf;
                popup.Node.SetActive(true);
                // Shown again while its hide tween runs: play the show tween instead of ending hidden.
                var effect = popup.BaseEffect;
                if (wasActive && effect != null && !effect.IsDestroyed && !effect.IsShow) effect.ShowEffect();
            }
            else
            {
                popup = CopyTemplate(uiPopupBaseDic, name);
                if (popup == null) return null;
                uiPopupBaseLst.Add(popup);
                popup.Node.SetActive(true);
            }
            // One stack entry per popup: re-showing an open popup moves its entry to the top.
            uiPopupBaseStack.Remove(popup);
            uiPopupBaseStack.Add(popup);
            popup.Node.SetAsLastSibling();
            // Comes last so that a popup which hides itself while being shown is already on the
            // stack, where HidePopup looks for it.
            popup.OnCustomShow(data);
            return popup;
        }

        /// <summary>
        /// Hides the given popup wherever it sits in the stack: hiding B in [A, B, C] leaves [A,
        /// C]. A popup that is not stacked, for example one hidden twice, is logged and left as it
        /// is.
        /// </summary>
        public static void HidePopup(UIPopupBase? uiPopupBase)
        {
            var manager = Manager();
            if (manager == null) return;
            var stack = manager.uiPopupBaseStack;
            if (stack.Count == 0)
            {
                xDebug.LogError(EmptyStack);
                return;
            }
            // Runs from the top down, so removing an entry does not shift the ones still to be
            // visited.
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                var entry = stack[i];
                // Destroyed popups met on the way are dropped from the stack, and the search goes
                // on below them.
                if (entry == null || entry.IsDestroyed)
                {
                    xDebug.LogError("lastPopup is null.");
                    stack.RemoveAt(i);
                    continue;
                }
                if (!ReferenceEquals(entry, uiPopupBase)) continue;
                // Must happen before HideOne: when the hide tween ends, a popup still on the stack
                // counts as shown again and would stay visible.
                stack.RemoveAt(i);
                HideOne(entry);
                return;
            }
            xDebug.LogError((uiPopupBase?.ToString() ?? "Null") + " does not contains in stack.");
        }

        public static void HideCurrentPopup()
        {
            var manager = Manager();
            if (manager == null) return;
            var stack = manager.uiPopupBaseStack;
            if (stack.Count == 0)
            {
                xDebug.LogError(EmptyStack);
                return;
            }
            var top = stack[^1];
            // Removed before the check, so a destroyed top entry leaves the stack too.
            // HideAllPopup depends on this, since each call has to shorten the stack for its loop
            // to end.
            stack.RemoveAt(stack.Count - 1);
            if (top == null || top.IsDestroyed)
            {
                xDebug.LogError("lastPopup is null.");
                return;
            }
            HideOne(top);
        }

        public static void HideAllPopup()
        {
            var manager = Manager();
            if (manager == null) return;
            while (manager.uiPopupBaseStack.Count > 0) HideCurrentPopup();
        }

        /// <summary>
        /// Deactivates a popup that has already left the stack. With a hide tween the node stays
        /// active until the tween completes; without an effect or a tween it goes off immediately.
        /// </summary>
        private static void HideOne(UIPopupBase popup)
        {
            var effect = popup.BaseEffect;
            var tween = effect != null && !effect.IsDestroyed ? effect.CustomHideEffect() : null;
            if (tween != null)
            {
                var node = popup.Node;
                tween.OnComplete(() =>
                {
                    // Shown again while the hide tween ran: stay up.
                    if (!node.IsDestroyed && Instance?.IsStacked(popup) != true) node.SetActive(false);
                });
            }
            else
            {
                popup.Node.SetActive(false);
            }
            // Runs right away, not at the end of the tween, so the node may still be visible and
            // active while the popup handles it.
            popup.OnCustomHide();
        }

        /// <summary>
        /// False as well for a null popup, an empty stack or a missing manager; the last two are
        /// logged.
        /// </summary>
        public static bool IsLastPopup(UIPopupBase? uiPopupBase)
        {
            var manager = Manager();
            if (manager == null || uiPopupBase == null) return false;
            if (manager.uiPopupBaseStack.Count == 0)
            {
                xDebug.LogError(EmptyStack);
                return false;
            }
            return ReferenceEquals(manager.uiPopupBaseStack[^1], uiPopupBase);
        }

        /// <summary>
        /// Tells the end of a hide tween whether the popup was shown again in the meantime.
        /// </summary>
        internal bool IsStacked(UIPopupBase popup) => uiPopupBaseStack.Contains(popup);

        // ---- boxes, banners, overlay ----

        public static UIPopupBase? MessageBox(string? messageName, string? messageContent, bool hasCloseBtn, ButtonOption[]? buttonOptions) =>
            ShowPopup(MESSAGE_BOX_POPUP, [messageName, messageContent, hasCloseBtn, buttonOptions]);

        /// <summary>
        /// The order of the values is a contract with UIYesNoMessageBoxPopup.OnCustomShow, which
        /// reads title, content and action by position.
        /// </summary>
        public static UIPopupBase? YesNoMessageBox(string? messageName, string? messageContent, Action? okAction) =>
            ShowPopup(YES_NO_MESSAGE_BOX_POPUP, [messageName, messageContent, okAction]);

        /// <summary>
        /// Without a banner assigned the message is dropped silently; a missing manager is logged.
        /// The other two banner methods behave the same way.
        /// </summary>
        public static void MessageBanner(string? messageContent)
        {
            var manager = Manager();
            manager?.uiMessageFloatController?.Show(messageContent);
        }

        public static void MessageWarningBanner(string? messageContent)
        {
            var manager = Manager();
            manager?.uiMessageWarningFloatController?.Show(messageContent);
        }

        public static void MessageTopFloat(string? messageContent)
        {
            var manager = Manager();
            manager?.uiMessageTopFloatController?.Show(messageContent);
        }

        /// <summary>
        /// A plain switch, not a counter: after two calls with true, a single false hides the
        /// overlay. Calling it again with true while it shows replaces the message.
        /// </summary>
        public static void ShowLoading(bool isLoading, string? loadingMsg = "")
        {
            var manager = Manager();
            var overlay = manager?.uiLoadingController;
            if (overlay == null) return;
            if (isLoading) overlay.Show(loadingMsg);
            else overlay.Hide();
        }

        /// <summary>True while the global loading overlay shows (the back key is ignored then).</summary>
        public static bool IsShowingLoading => Instance?.uiLoadingController?.IsShowing == true;
    }
}
