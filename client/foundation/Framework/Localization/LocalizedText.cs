using Platform;
using Tavrin.MiniUI;

namespace Tavrin.MiniUI
{
    /// <summary>A plain text that passes every text it is given on to a follower first (a shadow, an outline copy).</summary>
    public class CustomUIText : Text
    {
        public Text? followUIText;

        public Text? FollowUIText
        {
            get => followUIText;
            set => followUIText = value;
        }

        public new string Content
        {
            get => base.Content;
            set
            {
                if (followUIText != null) SetText(followUIText, value);
                base.Content = value;
            }
        }

        /// <summary>
        /// Sets a label's text, passing it on to the follower when the label is one of these: the engine's
        /// text property is not virtual, so a caller holding a plain <see cref="Text"/> would skip the follower.
        /// </summary>
        public static void SetText(Text text, string value)
        {
            if (text is CustomUIText custom) custom.Content = value;
            else text.Content = value;
        }
    }

    /// <summary>The same with rich text.</summary>
    public class RichCustomUIText : CustomUIText
    {
        protected override void OnCreated()
        {
            base.OnCreated();
            RichText = true;
        }
    }
}

namespace Tavrin.MiniLocalization
{
    /// <summary>Shows the text of a key and refreshes it when the language or its texts change.</summary>
    public abstract class LocalizationComponentBase : Behaviour
    {
        public string _key = "";

        public string Key
        {
            get => _key;
            set
            {
                _key = value ?? "";
                OnUpdateText();
            }
        }

        protected override void OnEnabled()
        {
            LocalizationManager.OnUpdateText -= OnUpdateText;
            LocalizationManager.OnUpdateText += OnUpdateText;
            OnUpdateText();
        }

        protected override void OnDisabled() => LocalizationManager.OnUpdateText -= OnUpdateText;

        public virtual void OnUpdateText()
        {
        }
    }

    public class LocalizationComponent : LocalizationComponentBase
    {
        public Text? _mainTxt;

        public override void OnUpdateText()
        {
            _mainTxt ??= Node.GetBehaviour<Text>();
            if (_mainTxt != null) CustomUIText.SetText(_mainTxt, LocalizationManager.GetText(_key));
        }
    }

    /// <summary>For keys whose texts carry colour or size tags.</summary>
    public class RichLocalizationComponent : LocalizationComponent
    {
        public override void OnUpdateText()
        {
            _mainTxt ??= Node.GetBehaviour<Text>();
            if (_mainTxt != null) _mainTxt.RichText = true;
            base.OnUpdateText();
        }
    }
}
