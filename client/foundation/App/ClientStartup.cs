using System.Globalization;
using Common;
using Config;
using Platform;
using Tavrin;
using Tavrin.MiniLocalization;
using Tavrin.MiniLocalization.Core;
using Tavrin.MiniPoolManager;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniPopup.Popup;
using Tavrin.MiniSound;
using Tavrin.MiniStateMachine;
using Tavrin.MiniUI;

/// <summary>What the start-up is built from; the defaults suit the desktop client.</summary>
public sealed class StartupOptions
{
    /// <summary>Folder of the configuration asset; the assets' "config" folder when not set.</summary>
    public string? ConfigDirectory { get; init; }

    /// <summary>Command-line arguments (server address overrides and the like).</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>False to leave the configuration out (framework tests).</summary>
    public bool LoadConfiguration { get; init; } = true;

    /// <summary>Runs after every subsystem's hook, before the scene comes alive (tests, tools).</summary>
    public Action<StartupScene>? Extend { get; init; }
}

/// <summary>The built start-up scene: the parents later subsystems add to and the managers they reach.</summary>
public sealed class StartupScene
{
    private readonly List<(string Name, Func<Node> Build)> views = new();
    private readonly List<(string Name, Func<Node> Build)> popups = new();
    private readonly List<(string Name, Func<Node> Build)> adminPopups = new();

    internal StartupScene(Node sceneData, Node managers, Node ui, Node overlay, Node templates, ConfigGame? config)
    {
        SceneData = sceneData;
        Managers = managers;
        UI = ui;
        Overlay = overlay;
        Templates = templates;
        Config = config;
    }

    /// <summary>The subtree that holds everything; it becomes active in one step when the build ends.</summary>
    public Node SceneData { get; }

    /// <summary>Parent of the scene managers: add a subsystem's manager as a new child here.</summary>
    public Node Managers { get; }

    /// <summary>Parent of the screen manager; screens and popups are made here.</summary>
    public Node UI { get; }

    /// <summary>Above the screens: the loading overlay, the banners and the top message.</summary>
    public Node Overlay { get; }

    /// <summary>Detached holder of every template (never live).</summary>
    public Node Templates { get; }

    public ConfigGame? Config { get; }

    public GameManager? GameManager { get; internal set; }

    public UIManager? UIManager { get; internal set; }

    /// <summary>Adds a manager on its own node under <see cref="Managers"/>.</summary>
    public T AddManager<T>(string? name = null, Action<T>? init = null) where T : Behaviour, new() =>
        UIBuild.Node(name ?? typeof(T).Name, Managers).AddBehaviour(init);

    public void RegisterView(string name, Func<Node> build) => views.Add((name, build));

    public void RegisterPopup(string name, Func<Node> build) => popups.Add((name, build));

    public void RegisterAdminPopup(string name, Func<Node> build) => adminPopups.Add((name, build));

    internal IReadOnlyList<(string Name, Func<Node> Build)> Views => views;

    internal IReadOnlyList<(string Name, Func<Node> Build)> Popups => popups;

    internal IReadOnlyList<(string Name, Func<Node> Build)> AdminPopups => adminPopups;
}

/// <summary>
/// The one composition root: builds the scene the client starts from (application root, frame clock,
/// localization, sound, pool, state machines, log gate, analytics, screen manager with its overlay and
/// banners) and registers the screen and popup templates by name. Each subsystem adds its managers and
/// templates in its own part of this class (the <c>Add...</c> hooks below), so the start-up stays in one place.
/// </summary>
public static partial class ClientStartup
{
    public static readonly SystemLanguage[] OfferedLanguages = [SystemLanguage.Vietnamese, SystemLanguage.English];

    public static StartupScene Build(EngineHost host, StartupOptions? options = null)
    {
        options ??= new StartupOptions();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var canvas = host.Scene.Root;
        var sceneData = UIBuild.Stretch("SceneData", null);
        sceneData.SetActive(false);
        UIBuild.Image(UIBuild.Stretch("Backdrop", sceneData), Color.FromBytes(34, 46, 58), raycast: false);
        var managers = UIBuild.Stretch("Managers", sceneData);
        var ui = UIBuild.Stretch("UI", sceneData);
        var overlay = UIBuild.Stretch("Overlay", sceneData);
        var templates = new Node("Templates");
        var config = options.LoadConfiguration ? LoadConfiguration(options) : null;
        UIKit.UseEdition(config?.ChineseChessSkinType ?? ChineseChessSkinType.RIZoza);
        var scene = new StartupScene(sceneData, managers, ui, overlay, templates, config);

        scene.GameManager = scene.AddManager<GameManager>(nameof(GameManager), root =>
        {
            if (config != null) root.AttachDataLayer(config);
        });
        scene.AddManager<TimeManager>();
        scene.AddManager<LogManager>();
        scene.AddManager<LocalizationManager>(init: m => m.localizationLanguageItems = LoadLanguages());
        scene.AddManager<SoundManager>(init: m => m.audioClips = LoadClips());
        scene.AddManager<PoolManager>();
        scene.AddManager<StateMachineManager>();
        scene.AddManager<FirebaseManager>();
        scene.AddManager<EffectManager>(init: m =>
        {
            m._canvasParent = overlay;
            m._worldParent = ui;
        });

        scene.RegisterPopup(UIPopupConstanceId.UIMessageBoxPopup, () => UIMessageBoxPopup.BuildTemplate());
        scene.RegisterPopup(UIPopupConstanceId.UIYesNoMessageBoxPopup, () => UIYesNoMessageBoxPopup.BuildTemplate());

        AddServerLink(scene);
        AddDebugHooks(scene);
        AddChessRoom(scene);
        AddEntryLobby(scene);
        AddProfileSocial(scene);
        AddEconomy(scene);
        AddAdmin(scene);
        options.Extend?.Invoke(scene);

        var uiRoot = UIBuild.Stretch("UIManager", ui);
        var globalLoading = UILoadingController.Build("UILoadingController", overlay);
        var banner = UIMessageFloatController.Build("UIMessageFloatController", overlay, UIBuild.Ink.WithAlpha(0.92f));
        var warning = UIMessageFloatController.Build("UIMessageWarningFloatController", overlay, Color.FromBytes(170, 40, 30, 235));
        var topMessage = UIMessageTopFloatController.Build("UIMessageTopFloatController", overlay, canvas);
        scene.UIManager = uiRoot.AddBehaviour<UIManager>(m =>
        {
            m.instanceParent = ui;
            m.uiLoadingController = globalLoading;
            m.uiMessageFloatController = banner;
            m.uiMessageWarningFloatController = warning;
            m.uiMessageTopFloatController = topMessage;
            m.uiViewBases = Build(scene.Views, templates, n => n.GetBehaviour<UIViewBase>());
            m.uiPopupBases = Build(scene.Popups, templates, n => n);
            m.uiAdminToolPopupBases = Build(scene.AdminPopups, templates, n => n);
        });
        // The screen manager's node goes behind the screens it makes.
        uiRoot.SetAsFirstSibling();

        // One activation: every manager is created (and initialised) before any first-frame call.
        sceneData.SetParent(canvas);
        sceneData.SetActive(true);
        return scene;
    }

    private static T?[] Build<T>(IReadOnlyList<(string Name, Func<Node> Build)> entries, Node templates, Func<Node, T?> pick) where T : class
    {
        var result = new T?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var (name, build) = entries[i];
            try
            {
                var template = build();
                template.Name = name;
                template.SetActive(false);
                template.SetParent(templates);
                result[i] = pick(template);
            }
            catch (Exception e)
            {
                xDebug.LogError("The template of " + name + " could not be built");
                xDebug.LogException(e);
            }
        }
        return result;
    }

    private static ConfigGame? LoadConfiguration(StartupOptions options)
    {
        try
        {
            return ConfigGame.Load(options.ConfigDirectory, options.Args);
        }
        catch (Exception e)
        {
            xDebug.LogError("The configuration asset could not be read; starting without it");
            xDebug.LogException(e);
            return null;
        }
    }

    public static string LocalizationDirectory => Path.Combine(AppPaths.Assets, "localization");

    /// <summary>The offered languages with their built-in documents (an unreadable file leaves the texts as keys).</summary>
    public static LocalizationLanguageItem[] LoadLanguages()
    {
        var items = new List<LocalizationLanguageItem>();
        foreach (var language in OfferedLanguages)
        {
            var item = new LocalizationLanguageItem { systemLanguage = language };
            var path = Path.Combine(LocalizationDirectory, language + ".xml");
            try
            {
                item.xml = LocalizationXml.ReadAssetText(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                xDebug.LogError("Built-in texts " + path + " cannot be read: " + e.Message);
            }
            var flag = Path.Combine(AppPaths.Assets, "pictures", "flags", language + ".png");
            if (File.Exists(flag) && SpriteLoader.TryLoad(flag, out var sprite, out _)) item.flagSpr = sprite;
            items.Add(item);
        }
        return items.ToArray();
    }

    public static AudioClip?[] LoadClips() => SoundConstanceId.All.Select(AudioClips.Load).Where(c => c != null).ToArray();

    // Each subsystem fills its hook in its own folder: managers through scene.AddManager, templates through
    // scene.RegisterView / RegisterPopup / RegisterAdminPopup.
    static partial void AddServerLink(StartupScene scene);

    // developer tools, compiled into debug builds only
    static partial void AddDebugHooks(StartupScene scene);

    static partial void AddChessRoom(StartupScene scene);

    static partial void AddEntryLobby(StartupScene scene);

    static partial void AddProfileSocial(StartupScene scene);

    static partial void AddEconomy(StartupScene scene);

    static partial void AddAdmin(StartupScene scene);
}
