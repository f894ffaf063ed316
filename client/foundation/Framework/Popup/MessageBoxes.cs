using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniLocalization;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniUI;

namespace Tavrin.MiniPopup.Core
{
    /// <summary>One button of a message box. A new option takes the current default colours.</summary>
    public class ButtonOption
    {
        public static Color defaultColorNameButton = Color.FromBytes(117, 109, 124);
        public static Color defaultColorButton = Color.White;

        public string? ButtonName;
        public Action? ButtonOnClick;
        public Color ButtonNameColor = defaultColorNameButton;
        public Color ButtonBackgroundColor = defaultColorButton;

        public ButtonOption()
        {
        }

        public ButtonOption(string? buttonName, Action? buttonOnClick)
        {
            ButtonName = buttonName;
            ButtonOnClick = buttonOnClick;
        }
    }
}

namespace Tavrin.MiniPopup.Popup
{
    /// <summary>
    /// A message box with any number of buttons. The buttons never close the box themselves: their actions do.
    /// Shown with [title, content, hasCloseBtn] or [title, content, hasCloseBtn, options].
    /// </summary>
    public abstract class UIMessageBoxPopupBase : UIPopupBase
    {
        public const string MissingActionLog = "Sự kiện đâu mất tiêu rồi nhỉ ";
        public static Color defaultColorButton = Color.White;

        public Button? exitBtn;
        public List<Button> buttons = new();

        private bool hasCloseButton;

        public override void OnCustomAwake()
        {
            if (exitBtn != null)
            {
                exitBtn.ClearClickListeners();
                exitBtn.OnClick += PressClose;
            }
        }

        public override void OnCustomShow(object?[] instantiateData)
        {
            if (instantiateData.Length != 3 && instantiateData.Length != 4) return;
            var title = instantiateData[0] as string;
            var content = instantiateData[1] as string;
            var hasCloseBtn = instantiateData[2] is true;
            var options = instantiateData.Length == 4 ? instantiateData[3] as ButtonOption[] : [];
            Show(title, content, hasCloseBtn, options);
        }

        /// <summary>A box without a close button waits for one of its buttons: the back key leaves it open.</summary>
        public override void OnCustomForceClose()
        {
            if (hasCloseButton) UIManager.HidePopup(this);
        }

        public void PressClose() => UIManager.HidePopup(this);

        public virtual void Show(string? title, string? content, bool hasCloseBtn, ButtonOption[]? buttonOptions)
        {
            SetTexts(title ?? "", content ?? "");
            hasCloseButton = hasCloseBtn;
            exitBtn?.Node.SetActive(hasCloseBtn);
            if (buttons.Count == 0) return;

            var options = buttonOptions ?? [];
            if (options.Length == 0)
            {
                var accept = buttons[0];
                accept.Node.SetActive(true);
                accept.ClearClickListeners();
                accept.OnClick += PressClose;
                SetBackground(accept, defaultColorButton, 0);
                SetLabel(accept, LocalizationManager.GetText("general_accept_btn"), Color.White);
                for (var i = 1; i < buttons.Count; i++) buttons[i].Node.SetActive(false);
                return;
            }
            // Extra buttons are copies of the first and are kept for later boxes.
            while (buttons.Count < options.Length)
            {
                var template = buttons[0];
                var copy = Node.Instantiate(template.Node, template.Node.Parent).GetBehaviour<Button>();
                if (copy == null) break;
                copy.Node.Name = template.Node.Name + " (" + buttons.Count + ")";
                buttons.Add(copy);
            }
            for (var i = 0; i < buttons.Count; i++)
            {
                if (i < options.Length) Configure(buttons[i], options[i], i);
                else buttons[i].Node.SetActive(false);
            }
        }

        protected abstract void SetTexts(string title, string content);

        private void Configure(Button button, ButtonOption? option, int index)
        {
            button.Node.SetActive(true);
            SetBackground(button, option?.ButtonBackgroundColor ?? defaultColorButton, index);
            var nameColour = option?.ButtonNameColor ?? ButtonOption.defaultColorNameButton;
            // The default name colour belongs with the default (house-coloured) button: white reads on it.
            SetLabel(button, option?.ButtonName ?? "", nameColour == ButtonOption.defaultColorNameButton ? Color.White : nameColour);
            button.ClearClickListeners();
            var action = option?.ButtonOnClick;
            var name = button.Node.Name;
            if (action != null) button.OnClick += action;
            else button.OnClick += () => xDebug.LogError(MissingActionLog + name);
        }

        /// <summary>
        /// The default background takes the house colours (the first button the main action, the others the
        /// accent); a colour the caller chose tints a plain white button, so it shows as chosen.
        /// </summary>
        private static void SetBackground(Button button, Color color, int index)
        {
            var graphic = button.TargetGraphic ?? button.Node.GetBehaviour<Graphic>();
            if (graphic == null) return;
            var chosen = color != defaultColorButton && color != ButtonOption.defaultColorButton;
            if (graphic is Image image)
            {
                image.Sprite = chosen
                    ? UIBuild.Picture("button.png", 20)
                    : UIBuild.ColouredPicture("button.png", UIKit.ColourOf(index == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary), 20);
            }
            graphic.Color = chosen ? color : Color.White;
        }

        private static void SetLabel(Button button, string text, Color color)
        {
            if (button.Node.ChildCount == 0) return;
            var label = button.Node.GetChild(0).GetBehaviour<Text>();
            if (label == null) return;
            label.Content = text;
            label.Color = color;
        }
    }
}

namespace Tavrin.MiniPopup.Popup
{
    public partial class UIMessageBoxPopup : UIMessageBoxPopupBase
    {
        public Text? titleNameTxt;
        public Text? contentTxt;

        protected override void SetTexts(string title, string content)
        {
            if (titleNameTxt != null) titleNameTxt.Content = title;
            if (contentTxt != null) contentTxt.Content = content;
        }
    }

    /// <summary>The same box with rich-text labels (texts written by the client, never by players).</summary>
    public class RichUIMessageBoxPopup : UIMessageBoxPopup
    {
        protected override void SetTexts(string title, string content)
        {
            if (titleNameTxt != null) titleNameTxt.RichText = true;
            if (contentTxt != null) contentTxt.RichText = true;
            base.SetTexts(title, content);
        }
    }
}

/// <summary>A confirmation box: OK runs the action and closes; close and the back key only close.</summary>
public partial class UIYesNoMessageBoxPopup : UIPopupBase
{
    public Text? titleTxt;
    public Text? contentTxt;
    public Button? okBtn;
    public Button? closeBtn;
    private Action? _okAction;

    public override void OnCustomAwake()
    {
        if (okBtn != null)
        {
            okBtn.ClearClickListeners();
            okBtn.OnClick += PressOk;
        }
        if (closeBtn != null)
        {
            closeBtn.ClearClickListeners();
            closeBtn.OnClick += PressClose;
        }
    }

    public override void OnCustomShow(object?[] instantiateData)
    {
        if (instantiateData.Length <= 2) return;
        if (titleTxt != null) titleTxt.Content = instantiateData[0] as string ?? "";
        if (contentTxt != null) contentTxt.Content = instantiateData[1] as string ?? "";
        _okAction = instantiateData[2] as Action;
    }

    public override void OnCustomForceClose() => PressClose();

    public void PressOk()
    {
        _okAction?.Invoke();
        UIManager.HidePopup(this);
    }

    public void PressClose() => UIManager.HidePopup(this);
}
