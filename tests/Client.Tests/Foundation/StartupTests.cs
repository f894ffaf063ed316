/*
 * Checks the life cycle of the singleton base class and the two managers for time and device data.
 * Two small test singletons write each callback to a shared event list, so the order of
 * initialisation, creation and first frame can be compared as a whole. The other tests cover
 * duplicates, destroyed instances, the frame clock and the device identifier, with the fixture's
 * tick moving time on.
 */
using Platform;
using Tavrin.MiniSingleton;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Static so that the nested singletons can write to it without a reference to the test. The
    /// constructor clears it because xUnit creates a new test object for each test while static
    /// data stays.
    /// </summary>
    private static readonly List<string> Events = new();
    private readonly FoundationFixture fx = new();

    public StartupTests() => Events.Clear();

    public void Dispose() => fx.Dispose();

    private sealed class FirstManager : Singleton<FirstManager>
    {
        protected override void OnInit()
        {
            Events.Add("init first");
            // A manager used by another before its own creation callback has run.
            Events.Add(SecondManager.IsExists ? "second found" : "second missing");
        }

        protected override void OnSingletonCreated() => Events.Add("created first");

        protected override void OnFirstFrame() => Events.Add("frame first");
    }

    private sealed class SecondManager : Singleton<SecondManager>
    {
        protected override void OnInit() => Events.Add("init second");

        protected override void OnSingletonCreated() => Events.Add("created second");

        protected override void OnFirstFrame() => Events.Add("frame second");
    }

    [Fact]
    public void Every_singleton_initialises_once_before_any_first_frame_even_when_used_before_its_creation()
    {
        // The parent is inactive while both managers are attached, so their callbacks start
        // together on activation and the first can meet a second that has not been created yet.
        var scene = new Node("SceneData");
        scene.SetActive(false);
        scene.SetParent(fx.Root);
        new Node("First", scene).AddBehaviour<FirstManager>();
        new Node("Second", scene).AddBehaviour<SecondManager>();

        scene.SetActive(true);
        fx.Tick();

        // Asking for SecondManager.IsExists initialises it on the spot, so init second is logged
        // before the answer second found. Its own creation callback comes later and does not
        // initialise it again.
        Assert.Equal(
            ["init first", "init second", "second found", "created first", "created second", "frame first", "frame second"],
            Events);
    }

    [Fact]
    public void A_duplicate_is_destroyed_before_it_initialises()
    {
        var first = new Node("A", fx.Root).AddBehaviour<SecondManager>();
        var duplicateNode = new Node("B", fx.Root);
        duplicateNode.AddBehaviour<SecondManager>();
        // The tick gives the duplicate's removal and the survivor's first frame time to happen;
        // the counts of one show that the duplicate reached neither callback.
        fx.Tick();

        Assert.Same(first, SecondManager.Instance);
        Assert.True(duplicateNode.IsDestroyed);
        Assert.Equal(1, Events.Count(e => e == "init second"));
        Assert.Equal(1, Events.Count(e => e == "frame second"));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_and_the_next_one_is_found()
    {
        var first = new Node("A", fx.Root);
        first.AddBehaviour<SecondManager>();
        first.Destroy();
        // No tick lies between Destroy and this check, so the instance has to count as absent at
        // once.
        Assert.False(SecondManager.IsExists);

        var second = new Node("B", fx.Root).AddBehaviour<SecondManager>();
        Assert.Same(second, SecondManager.Instance);
    }

    [Fact]
    public void The_frame_clock_starts_from_engine_and_device_time_then_advances_by_whole_deltas()
    {
        // Fixes the device clock, so the starting milliseconds can be compared exactly.
        Helper.CustomDateTime.LocalNow = () => new DateTime(2026, 1, 2, 3, 4, 5);
        new Node("Clock", fx.Root).AddBehaviour<TimeManager>();
        fx.Tick();
        var startSeconds = TimeManager.Time;
        var startMs = TimeManager.CurrentMilliseconds;
        Assert.Equal(Time.TimeSinceStart, startSeconds, 9);
        Assert.Equal(Helper.CustomDateTime.CurrentMillitime(new DateTime(2026, 1, 2, 3, 4, 5)), startMs);

        // A frame of 2.5 seconds must add 2.5 to the seconds and 2500 to the milliseconds, without
        // being capped. The fixed device clock does not move, so the gain comes from the frame
        // delta alone.
        fx.Host.Tick(2.5); // one long frame
        Assert.Equal(startSeconds + 2.5, TimeManager.Time, 9);
        Assert.Equal(startMs + 2500, TimeManager.CurrentMilliseconds);
    }

    [Fact]
    public void Device_info_is_the_platform_number_and_the_device_id()
    {
        new Node("Root", fx.Root).AddBehaviour<GameManager>();
        Assert.Equal("0_" + Device.DeviceId, GameManager.DeviceInfo);
        Assert.NotEmpty(GameManager.DeviceId);
    }
}
