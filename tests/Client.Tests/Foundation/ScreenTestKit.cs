/*
 * Provides the recording popup and view, and a fixture that builds the client's start-up scene
 * around them. ScreenFixture creates the foundation, registers templates for the probes while the
 * scene is being built, and ticks once so that tests begin with the loading view shown. Tests then
 * open popups through Show and read the results from the probes' records and the manager's stacks.
 */
using Platform;
using Tavrin.MiniPopup;
using Tavrin.MiniPopup.Core;
using Tavrin.MiniUI;

namespace Client.Tests.Foundation;

/// <summary>A popup that records its hooks and closes itself on the back key, as most popups do.</summary>
public class ProbePopup : UIPopupBase
{
    /// <summary>
    /// Hook names in call order, added up over the life of the instance. A reused popup keeps its
    /// earlier entries, so tests can count repeated shows.
    /// </summary>
    public readonly List<string> Calls = new();
    public object?[]? LastData;

    public override void OnCustomAwake() => Calls.Add("awake");

    public override void OnCustomShow(object?[] instantiateData)
    {
        Calls.Add("show");
        LastData = instantiateData;
    }

    public override void OnCustomHide() => Calls.Add("hide");

    public override void OnCustomForceClose()
    {
        Calls.Add("back");
        UIManager.HidePopup(this);
    }

    /// <summary>
    /// Builds a parentless node with the probe attached. The node name matters because
    /// PopupStackNames reports it.
    /// </summary>
    public static Node Template(string name)
    {
        var node = UIBuild.Stretch(name, null);
        node.AddBehaviour<ProbePopup>();
        return node;
    }
}

/// <summary>
/// Counts its shows and back presses but, unlike the popup probe, stays open on the back key.
/// </summary>
public class ProbeView : UIViewBase
{
    public int BackCount;
    public int ShowCount;

    public override void OnCustomShow(object?[] instantiateData) => ShowCount++;

    public override void OnCustomForceClose() => BackCount++;

    public static Node Template(string name)
    {
        var node = UIBuild.Stretch(name, null);
        node.AddBehaviour<ProbeView>();
        return node;
    }
}

/// <summary>The client's start-up scene without configuration, plus probe screens and popups.</summary>
public sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// Throughout the scene's life the foundation fixture owns the host, so disposing of it is the
    /// only clean-up. The optional callback runs after the probes are registered and can add
    /// further screens.
    /// </summary>
    public ScreenFixture(Action<StartupScene>? extend = null)
    {
        Foundation = new FoundationFixture();
        Scene = ClientStartup.Build(Foundation.Host, new StartupOptions
        {
            LoadConfiguration = false,
            Extend = scene =>
            {
                scene.RegisterView(UIViewConstanceId.UILoadingView, () => ProbeView.Template(UIViewConstanceId.UILoadingView));
                scene.RegisterView(UIViewConstanceId.UILobbyView, () => ProbeView.Template(UIViewConstanceId.UILobbyView));
                scene.RegisterPopup("ProbeA", () => ProbePopup.Template("ProbeA"));
                scene.RegisterPopup("ProbeB", () => ProbePopup.Template("ProbeB"));
                scene.RegisterPopup("ProbeC", () => ProbePopup.Template("ProbeC"));
                extend?.Invoke(scene);
            },
        });
        // Runs the first frame, so constructor callers find the start-up view already in the
        // stack.
        Foundation.Tick();
    }

    public FoundationFixture Foundation { get; }

    public StartupScene Scene { get; }

    public UIManager Manager => Scene.UIManager!;

    public IReadOnlyList<string> PopupStackNames => Manager.PopupStack.Select(p => p.Node.Name).ToArray();

    /// <summary>
    /// The cast and the null-forgiving mark limit this to registered probe popups; tests of unknown
    /// names call UIManager directly.
    /// </summary>
    public ProbePopup Show(string name, params object?[] data) => (ProbePopup)UIManager.ShowPopup(name, data)!;

    public void Tick(int frames = 1) => Foundation.Tick(frames);

    public void Dispose() => Foundation.Dispose();
}
