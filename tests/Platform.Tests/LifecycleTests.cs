/*
 * Pins down when a behaviour's callbacks run: on attaching, showing, hiding, copying, destroying
 * and quitting. Probe writes its callbacks into a list, and each test changes the tree, ticks the
 * host and compares the whole list. Creation and enabling happen at once when a behaviour becomes
 * active in the scene, frame calls wait for a tick, and destruction waits for the end of the
 * frame. Tests often clear the list after the setup so that it holds just the step being checked.
 */
namespace Platform.Tests;

/// <summary>Records every callback as "tag:event". The sink is a delegate so that copies share it
/// (a list field would be copied per instance).</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// The empty default lets a test add a Probe without a log, as a plain sibling to look for.
    /// </summary>
    public Action<string> Sink = _ => { };
    public string Tag = "";

    private void Log(string s) => Sink(s);

    protected override void OnCreated() => Log(Tag + ":created");
    protected override void OnEnabled() => Log(Tag + ":enabled");
    protected override void OnFirstFrame() => Log(Tag + ":first");
    protected override void OnFrame() => Log(Tag + ":frame");
    protected override void OnAfterFrame() => Log(Tag + ":after");
    protected override void OnDisabled() => Log(Tag + ":disabled");
    protected override void OnDestroyed() => Log(Tag + ":destroyed");
    protected override void OnApplicationQuitting() => Log(Tag + ":quitting");
}

[Collection("Global")]
public class LifecycleTests
{
    /// <summary>
    /// Sink and Tag are set in the callback, which runs before OnCreated. On a live node creation
    /// happens inside AddBehaviour, so setting them on the returned probe would lose "created" and
    /// "enabled".
    /// </summary>
    private static Probe AddProbe(Node n, List<string> log, string tag) =>
        n.AddBehaviour<Probe>(p => { p.Sink = log.Add; p.Tag = tag; });

    [Fact]
    public void Attach_to_live_node_then_frames_run_in_contract_order()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var node = new Node("A", host.Scene.Root);
        AddProbe(node, log, "a");
        // Both calls have come without a tick; OnFirstFrame alone is left for the next frame.
        Assert.Equal(["a:created", "a:enabled"], log);

        host.Tick();
        host.Tick();
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:frame", "a:after", "a:frame", "a:after"], log);
    }

    [Fact]
    public void Frame_steps_run_at_their_phases_around_behaviour_calls()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // The steps are registered out of phase order on purpose, so the result shows that the
        // phase decides and not the order of adding.
        host.AddFrameStep(FramePhase.AfterFrame, () => log.Add("step:afterFrame"));
        host.AddFrameStep(FramePhase.BeforeBehaviours, () => log.Add("step:before"));
        host.AddFrameStep(FramePhase.AfterBehaviours, () => log.Add("step:afterBehaviours"));
        AddProbe(new Node("A", host.Scene.Root), log, "a");
        // Drops "created" and "enabled", which were logged when the probe was attached.
        log.Clear();
        host.Tick();
        Assert.Equal(["step:before", "a:first", "a:frame", "step:afterBehaviours", "a:after", "step:afterFrame"], log);
    }

    /// <summary>
    /// A node without a path to the scene root counts as inactive. Joining the scene wakes the tree
    /// parent first, and a node is both created and enabled before its child is created.
    /// </summary>
    [Fact]
    public void Detached_tree_runs_nothing_until_it_joins_the_scene()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var root = new Node("T");
        var child = new Node("C", root);
        AddProbe(root, log, "root");
        AddProbe(child, log, "child");
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(log);

        root.SetParent(host.Scene.Root);
        Assert.Equal(["root:created", "root:enabled", "child:created", "child:enabled"], log);
    }

    [Fact]
    public void Behaviours_copied_from_a_template_are_created_during_the_copy()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        // The template has no parent, so its probes stay uncreated and silent. What the log shows
        // comes from the copy, whose probes share the template's Sink.
        var template = new Node("Row");
        AddProbe(template, log, "row");
        AddProbe(new Node("Icon", template), log, "icon");

        var copy = Node.Instantiate(template, host.Scene.Root);
        Assert.Equal(["row:created", "row:enabled", "icon:created", "icon:enabled"], log);
        Assert.NotSame(template.GetBehaviour<Probe>(), copy.GetBehaviour<Probe>());
        // Copying must not wake the template itself.
        Assert.False(template.GetBehaviour<Probe>()!.IsCreated);

        // An inactive template gives an inactive copy that is created only when shown.
        log.Clear();
        template.SetActive(false);
        var hidden = Node.Instantiate(template, host.Scene.Root);
        Assert.Empty(log);
        hidden.SetActive(true);
        Assert.Equal(["row:created", "row:enabled", "icon:created", "icon:enabled"], log);
    }

    [Fact]
    public void Hiding_a_parent_disables_children_and_showing_it_enables_without_recreating()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var panel = new Node("Panel", host.Scene.Root);
        var item = new Node("Item", panel);
        AddProbe(item, log, "item");
        host.Tick();
        log.Clear();

        panel.SetActive(false);
        Assert.False(item.ActiveInHierarchy);
        // ActiveSelf is the node's own switch and stays on; ActiveInHierarchy also depends on the
        // parents.
        Assert.True(item.ActiveSelf);
        host.Tick();
        Assert.Equal(["item:disabled"], log);

        log.Clear();
        panel.SetActive(true);
        host.Tick();
        // No "created" or "first" here: those belong to the first time and do not repeat when the
        // item is shown again.
        Assert.Equal(["item:enabled", "item:frame", "item:after"], log);
    }

    [Fact]
    public void Null_parent_keeps_a_live_node_in_the_scene_and_detaching_disables_it()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var panel = new Node("Panel", host.Scene.Root);
        var icon = new Node("Icon", panel);
        AddProbe(icon, log, "icon");
        log.Clear();

        // On a live node a null parent means the scene root. Moving between two live parents
        // leaves the node active, so no callback runs.
        icon.SetParent(null);
        Assert.Same(host.Scene.Root, icon.Parent);
        Assert.Empty(log);

        icon.Detach();
        Assert.Null(icon.Parent);
        Assert.False(icon.ActiveInHierarchy);
        Assert.Equal(["icon:disabled"], log);
        // The same call on a detached node leaves it detached and does not bring it back into the
        // scene.
        icon.SetParent(null);
        Assert.Null(icon.Parent);
    }

    [Fact]
    public void Behaviour_on_an_inactive_node_is_created_on_first_activation_and_first_frame_waits_for_enabling()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var node = new Node("N", host.Scene.Root);
        node.SetActive(false);
        var p = AddProbe(node, log, "n");
        // Two switches are off now, the node's and the behaviour's. Activating the node is enough
        // for OnCreated, but OnEnabled and the frame calls also need the behaviour's own switch.
        p.Enabled = false;
        host.Tick();
        Assert.Empty(log);

        node.SetActive(true);
        Assert.Equal(["n:created"], log);
        host.Tick();
        Assert.Equal(["n:created"], log);

        p.Enabled = true;
        host.Tick();
        Assert.Equal(["n:created", "n:enabled", "n:first", "n:frame", "n:after"], log);
    }

    [Fact]
    public void First_frame_comes_before_the_first_frame_call_even_when_enabled_mid_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = new Node("S", host.Scene.Root).AddBehaviour<Spawner>();
        // Setting Log after attaching is early enough, because the spawner first reads it in its
        // frame call.
        spawner.Log = log;
        host.Tick(); // the spawner adds a probe during its frame call
        // The probe is created and enabled at once but gets no frame call in the tick that made
        // it, so its OnFirstFrame still comes first in the next one.
        Assert.Equal(["late:created", "late:enabled"], log);
        host.Tick();
        Assert.Equal(["late:created", "late:enabled", "late:first", "late:frame", "late:after"], log);
    }

    /// <summary>
    /// Adds one probe from inside its own frame call, which changes the tree while the host is
    /// running behaviours.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public List<string> Log = [];
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            // Without this flag a new probe would be added each frame and the second tick would
            // log more than one "late".
            _done = true;
            new Node("Late", Node).AddBehaviour<Probe>(p => { p.Sink = Log.Add; p.Tag = "late"; });
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disabled_then_destroyed()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new Node("P", host.Scene.Root);
        for (int i = 0; i < 3; i++) AddProbe(new Node("C" + i, parent), log, "c" + i);
        host.Tick();
        log.Clear();

        // Destroy marks the node and leaves the child list alone until the end of the frame. That
        // is why the loop can go on, and why Children still holds the nodes while Find already
        // skips them.
        foreach (var c in parent.Children) c.Destroy(); // safe while iterating
        Assert.All(parent.Children, c => Assert.True(c.IsDestroyed));
        Assert.Empty(log);
        Assert.Null(parent.Find("C1"));

        host.Tick();
        // The children go one after another, each finishing both callbacks before the next starts.
        Assert.Equal(["c0:disabled", "c0:destroyed", "c1:disabled", "c1:destroyed", "c2:disabled", "c2:destroyed"], log);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Destroyed_runs_only_for_created_behaviours_and_only_once()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var hidden = new Node("Hidden", host.Scene.Root);
        hidden.SetActive(false);
        AddProbe(hidden, log, "never");
        var shown = new Node("Shown", host.Scene.Root);
        AddProbe(shown, log, "shown");
        log.Clear();

        // Hidden was never active, so its probe was never created and has nothing to undo: it gets
        // neither callback.
        hidden.Destroy();
        shown.Destroy();
        // The second call on the same node must not queue it again.
        shown.Destroy();
        host.Tick();
        Assert.Equal(["shown:disabled", "shown:destroyed"], log);
    }

    /// <summary>
    /// Looks up a sibling during its own cleanup, as real behaviours do when they unsubscribe from
    /// each other.
    /// </summary>
    private sealed class Cleaner : Behaviour
    {
        public bool FoundSibling;
        protected override void OnDestroyed() => FoundSibling = Node.GetBehaviour<Probe>() != null;
    }

    [Fact]
    public void Cleanup_callbacks_still_reach_sibling_behaviours_but_a_removed_behaviour_is_gone()
    {
        var host = new HeadlessHost();
        var n = new Node("N", host.Scene.Root);
        // The Probe is added before the Cleaner, so it would already be missing if siblings were
        // removed one by one during cleanup.
        n.AddBehaviour<Probe>();
        var cleaner = n.AddBehaviour<Cleaner>();
        n.Destroy();
        host.Tick();
        Assert.True(cleaner.FoundSibling);

        var m = new Node("M", host.Scene.Root);
        // Destroying a single behaviour hides it from lookups at once, and the next tick takes it
        // off the node.
        m.AddBehaviour<Probe>().Destroy();
        Assert.Null(m.GetBehaviour<Probe>());
        host.Tick();
        Assert.Empty(m.GetBehaviours<Behaviour>());
    }

    [Fact]
    public void Quit_notifies_every_created_behaviour_once_then_raises_the_events()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        AddProbe(new Node("A", host.Scene.Root), log, "a");
        var off = new Node("B", host.Scene.Root);
        AddProbe(off, log, "b");
        // B is switched off but was created earlier, so it must still hear about quitting.
        off.SetActive(false);
        int hostEvents = 0, staticEvents = 0;
        host.Quitting += () => hostEvents++;
        EngineHost.ApplicationQuitting += () => staticEvents++;
        log.Clear();

        host.Quit();
        // The second call must do nothing, or the counts below would be 2.
        host.Quit();
        Assert.Equal(["a:quitting", "b:quitting"], log);
        Assert.Equal(1, hostEvents);
        Assert.Equal(1, staticEvents);
    }

    [Fact]
    public void A_behaviour_created_early_finds_a_later_one_of_the_same_activation()
    {
        var host = new HeadlessHost();
        var root = new Node("Root");
        var first = root.AddBehaviour<Finder>();
        new Node("Later", root).AddBehaviour<Target>();
        // The tree joins the scene as a whole. Finder sits on the root and is created before
        // Target, yet its search must already find it.
        root.SetParent(host.Scene.Root);
        Assert.NotNull(first.Found);
        Assert.False(first.FoundWasCreated);
    }

    private sealed class Finder : Behaviour
    {
        public Target? Found;
        public bool FoundWasCreated;

        protected override void OnCreated()
        {
            Found = Scene.FindInCurrent<Target>();
            // Read here because Target is created moments later, and a check after the activation
            // would see true. It is also false when nothing was found, so the test checks Found as
            // well.
            FoundWasCreated = Found?.IsCreated ?? false;
        }
    }

    private sealed class Target : Behaviour;

    [Fact]
    public void Exceptions_are_reported_and_the_frame_goes_on_when_not_rethrowing()
    {
        var host = new HeadlessHost();
        // A static switch, set after the host is made. With it off, a failing callback goes to
        // ExceptionReported and does not end the tick.
        EngineHost.RethrowExceptions = false;
        var reports = new List<string>();
        EngineHost.ExceptionReported += (e, where) => reports.Add(where + ": " + e.Message);
        var log = new List<string>();
        new Node("Bad", host.Scene.Root).AddBehaviour<Thrower>();
        // Good comes after Bad, so its frame call proves that the loop went on past the exception.
        AddProbe(new Node("Good", host.Scene.Root), log, "good");
        host.Tick();
        Assert.Contains("good:frame", log);
        Assert.Single(reports);
        // The message is just "boom", so the type name must come from the "where" text.
        Assert.Contains("Thrower", reports[0]);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
