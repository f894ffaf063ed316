using System.Numerics;
using Common;
using Platform;
using Tavrin.MiniLocalization;
using Tavrin.MiniUI;

public partial class UILoadingView
{
    private const float PanelWidth = 940;
    private const float PanelY = -90;
    private const float WideButton = 820;

    /// <summary>
    /// The loading and sign-in screen: a calm night table with a faint board, the game's emblem and name, a progress
    /// bar with its label, and the sign-in card that replaces the bar when loading ends. The edition decides the
    /// card's choices (account sign-in and registration in the first, the terms in the second).
    /// </summary>
    public static Node BuildTemplate() => BuildTemplate(UIKit.Edition);

    public static Node BuildTemplate(ChineseChessSkinType edition)
    {
        var profile = LoadingEditionProfile.For(edition);
        var root = UIKit.Screen(UIViewConstanceId.UILoadingView);
        var view = root.AddBehaviour<UILoadingView>();
        view.profile = profile;
        BoardBackdrop(root);

        // The second edition has no moving title: its name stands where the first edition's rises to.
        var title = UIBuild.Centred("Title", root, 900, 440, 0, profile.MovesTitle ? 0 : TitleSignInY);
        Emblem(title);
        if (profile.MovesTitle) view.titleTransf = title;

        var bar = UIBuild.Centred("LoadingBar", root, 900, 160, 0, -600);
        var label = UIKit.Label(bar, "LoadingText", null, TypeScale.Body, UIKit.OnDark, 0.5f, 1, 900, 70, 0, 0);
        label.RichText = true;
        view.loadingTxt = label;
        view.loadingSlider = UIKit.ProgressBar(UIKit.Place("Track", bar, 0.5f, 0, 820, 48, 0, 20), UIKit.Jade, Color.Black.WithAlpha(0.35f));
        view.loadingBarTransf = bar;

        view.versionTxt = UIKit.Label(root, "Version", null, TypeScale.Minimum, UIKit.OnDarkSoft, 0.5f, 0, 900, 50, 0, 40);

        var panel = UIBuild.Centred("LoginPanel", root, PanelWidth, PanelHeight, 0, PanelY);
        UIKit.Card(panel, UIKit.Paper);
        view.loginTransf = panel;
        UIKit.Label(panel, "Heading", LocalizationConstanceId.login_popup_title, TypeScale.Title, UIKit.Accent, 0.5f, 1, 860, 90, 0, -30,
            bold: true);
        if (profile.HasAccountSignIn) AccountChoices(panel, view);
        else DeviceChoices(panel, view);

        // The platform's own sign-in button: kept for its place in the card, never shown on the desktop.
        var apple = UIKit.Button(panel, "SignInWithAppleButton", LocalizationConstanceId.apple_login_btn, ButtonStyle.Quiet, WideButton, 110, 0, -470);
        apple.Node.SetActive(false);
        view.signInWithAppleBtn = apple.Node;
        panel.SetActive(false);
        return root;
    }

    private static void AccountChoices(Node panel, UILoadingView view)
    {
        view.usernameField = UIKit.Field(panel, "UsernameField", LocalizationConstanceId.username_placeholder_title, WideButton, 120,
            y: 320, characterLimit: Constance.MAX_LENGTH_USERNAME);
        view.passwordField = UIKit.Field(panel, "PasswordField", LocalizationConstanceId.password_placeholder_title, WideButton, 120,
            ContentType.Password, y: 180, characterLimit: Constance.MAX_LENGTH_PASSWORD);
        UIKit.Link(panel, "ForgotPasswordButton", LocalizationConstanceId.forgot_password_title, 460, 70, 180, 88, TextAlign.MiddleRight)
            .OnClick += view.PressForgotPassword;
        UIKit.Button(panel, "LoginButton", LocalizationConstanceId.login_btn, ButtonStyle.Primary, WideButton, 130, 0, -30).OnClick += view.PressLogin;
        UIKit.Button(panel, "RegisterButton", LocalizationConstanceId.register_btn, ButtonStyle.Secondary, WideButton, 110, 0, -170)
            .OnClick += view.PressRegister;
        OrDivider(panel, -268);
        var guest = UIKit.Button(panel, "DeviceLoginButton", LocalizationConstanceId.device_login_btn, ButtonStyle.Quiet, 400, 130, -210, -380,
            TypeScale.Label);
        guest.OnClick += view.PressDeviceLogin;
        var social = UIKit.Button(panel, "FacebookLoginButton", LocalizationConstanceId.facebook_login_btn, ButtonStyle.Secondary, 400, 130, 210,
            -380, TypeScale.Label);
        social.OnClick += view.PressFBLogin;
    }

    private static void DeviceChoices(Node panel, UILoadingView view)
    {
        UIKit.Button(panel, "DeviceLoginButton", LocalizationConstanceId.device_login_btn, ButtonStyle.Primary, WideButton, 130, 0, 200)
            .OnClick += view.PressDeviceLogin;
        UIKit.Button(panel, "FacebookLoginButton", LocalizationConstanceId.facebook_login_btn, ButtonStyle.Secondary, WideButton, 130, 0, 30)
            .OnClick += view.PressFBLogin;
        OrDivider(panel, -100);
        UIKit.Button(panel, "TermAndPolicyButton", LocalizationConstanceId.term_policy_btn, ButtonStyle.Quiet, WideButton, 120, 0, -230)
            .OnClick += view.PressTermAndPolicy;
        UIKit.Link(panel, "ForgotPasswordButton", LocalizationConstanceId.forgot_password_title, WideButton, 80, 0, -370)
            .OnClick += view.PressForgotPassword;
    }

    // A line across the card with "or" in a gap at its middle.
    private static void OrDivider(Node panel, float y)
    {
        var row = UIBuild.Centred("Or", panel, WideButton, 50, 0, y);
        UIBuild.Image(UIKit.Place("Left", row, 0, 0.5f, WideButton / 2 - 70, 3), UIKit.Line, raycast: false);
        UIBuild.Image(UIKit.Place("Right", row, 1, 0.5f, WideButton / 2 - 70, 3), UIKit.Line, raycast: false);
        UIKit.Text(UIBuild.Centred("Text", row, 120, 50), LocalizationConstanceId.or_title, TypeScale.Small, UIKit.InkSoft);
    }

    // The game's emblem: a red general piece over the name and a line under it.
    private static void Emblem(Node title)
    {
        var disc = UIBuild.Centred("Piece", title, 230, 230, 0, 100);
        UIBuild.Image(disc, UIKit.PaperDeep, UIBuild.Picture("dot.png"), raycast: false);
        UIBuild.Image(UIBuild.Centred("Ring", disc, 196, 196), UIKit.Cinnabar, UIBuild.Picture("ring.png"), raycast: false);
        var glyph = UIKit.Text(UIBuild.Centred("Glyph", disc, 200, 200), null, 130, UIKit.Cinnabar, text: "帥", bold: true);
        glyph.MinFontSize = 130;
        var name = UIKit.Label(title, "Name", LocalizationConstanceId.game_title, TypeScale.Display, UIKit.OnDark, 0.5f, 0.5f, 900, 100, 0, -80,
            bold: true);
        name.MinFontSize = TypeScale.Heading;
        UIKit.Label(title, "Subtitle", LocalizationConstanceId.game_subtitle_title, TypeScale.Label, UIKit.OnDarkSoft, 0.5f, 0.5f, 900, 60, 0, -160);
    }

    // A faint board drawn over the table: nine files and ten ranks with the river left open.
    private static void BoardBackdrop(Node root)
    {
        var board = UIBuild.Centred("Board", root, 880, 990, 0, 40);
        var ink = UIKit.OnDark.WithAlpha(0.05f);
        const float step = 110;
        for (int rank = 0; rank < 10; rank++)
        {
            var line = UIKit.Place("Rank" + rank, board, 0.5f, 1, 880, 3, 0, -rank * step);
            UIBuild.Image(line, ink, raycast: false);
        }
        for (int file = 0; file < 9; file++)
        {
            bool edge = file is 0 or 8;
            // inner files stop at the river
            var top = UIKit.Place("FileTop" + file, board, 0, 1, 3, edge ? 990 : 4 * step, file * step, 0);
            UIBuild.Image(top, ink, raycast: false);
            if (edge) continue;
            var bottom = UIKit.Place("FileBottom" + file, board, 0, 0, 3, 4 * step, file * step, 0);
            UIBuild.Image(bottom, ink, raycast: false);
        }
    }
}
