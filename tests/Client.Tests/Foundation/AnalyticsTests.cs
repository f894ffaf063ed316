/*
 * Checks what FirebaseManager hands to the analytics service and how it starts up. The constructor
 * puts a JsonLinesAnalyticsService into the static PlatformServices, writing to a file in the
 * fixture's data folder, and the tests read that file back as JSON events. The fixture is a field
 * initialiser, so it has reset the statics before the constructor body installs the service. Two
 * private services replace it where a test needs calls that throw or a dependency check that
 * reports a problem.
 */
using System.Text.Json;
using Platform;

namespace Client.Tests.Foundation;

[Collection("Global")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly FoundationFixture fx = new();
    private readonly string path;

    public AnalyticsTests()
    {
        path = Path.Combine(fx.DataDirectory, "analytics.jsonl");
        PlatformServices.Analytics = new JsonLinesAnalyticsService(path);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Reads the file anew on each access, so take it after the calls under test and keep the
    /// result in a local for several assertions.
    /// </summary>
    private IReadOnlyList<JsonElement> Events => AnalyticsFile.Read(path);

    /// <summary>
    /// Turns each value into text, so the number 2 and the string "2" look alike here. A test that
    /// cares about the JSON type must read the element itself, as the one for "Remain" does.
    /// </summary>
    private static Dictionary<string, string> Params(JsonElement e) =>
        e.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());

    [Fact]
    public void Button_events_carry_content_and_an_error_that_is_empty_on_success()
    {
        FirebaseManager.LogCustom("UIShopPopup", "PressUIShopGemPackItemController_3", "");
        FirebaseManager.LogCustom("UISettingPopup", "PressOk", null);
        FirebaseManager.LogCustom("UIChangePasswordPopup", "PressOk", "OldPasswordWrong");

        var events = Events;
        Assert.Equal(["UIShopPopup", "UISettingPopup", "UIChangePasswordPopup"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(new Dictionary<string, string> { ["Content"] = "PressUIShopGemPackItemController_3", ["Error"] = "" }, Params(events[0]));
        // A null error arrives as an empty string under the same key, so the event keeps the same
        // shape as one logged with "".
        Assert.Equal("", Params(events[1])["Error"]);
        Assert.Equal("OldPasswordWrong", Params(events[2])["Error"]);
    }

    [Fact]
    public void Login_events_spell_success_as_text_and_never_carry_a_password()
    {
        FirebaseManager.LogLogin("AccountAuthentication", false, null, "LoginFailed");
        FirebaseManager.CustomEvent("UIRegisterPopup", ("Username", "player1"), ("Password", "secret123"));
        FirebaseManager.CustomEvent("Disconnect", ("Remain", 2));

        var events = Events;
        // The expected dictionary is complete: a null user name must still appear as an empty
        // value, and false must be spelled "False".
        Assert.Equal(new Dictionary<string, string> { ["Method"] = "AccountAuthentication", ["Success"] = "False", ["Username"] = "", ["Error"] = "LoginFailed" },
            Params(events[0]));
        Assert.Equal(new Dictionary<string, string> { ["Username"] = "player1" }, Params(events[1]));
        Assert.Equal(2, events[2].GetProperty("params").GetProperty("Remain").GetInt32());
        // Params shows the parameters of one event only; searching the raw file also covers event
        // names and other fields.
        Assert.DoesNotContain("secret123", File.ReadAllText(path));
    }

    [Fact]
    public void The_user_id_is_set_and_cleared_and_no_op_events_record_nothing()
    {
        FirebaseManager.SetUserIdentifier("u42");
        FirebaseManager.LogContentView(null, "");
        FirebaseManager.SetUserIdentifier(null);
        FirebaseManager.LogRating();
        FirebaseManager.LogAddToCart();

        var events = Events;
        // Five calls leave two events, the content view and the rating. Setting the user id writes
        // no event of its own, and LogAddToCart records nothing.
        Assert.Equal(2, events.Count);
        Assert.Equal("u42", events[0].GetProperty("user").GetString());
        Assert.Equal("", Params(events[0])["ContentName"]);
        // The user is stamped when an event is logged: the first keeps "u42" although the id was
        // cleared before the second.
        Assert.Equal("", events[1].GetProperty("user").GetString());
        Assert.Equal("EventRating", events[1].GetProperty("event").GetString());
    }

    private sealed class FailingService : IAnalyticsService
    {
        public void LogEvent(string name, params AnalyticsParameter[] parameters) => throw new InvalidOperationException("service down");

        public void CheckDependencies(Action<string?> done) => throw new InvalidOperationException("service down");

        public void SetUserId(string userId) => throw new InvalidOperationException("service down");
    }

    [Fact]
    public void A_failing_service_is_logged_and_never_reaches_the_caller()
    {
        // Replaces the service from the constructor. An exception that escaped either call below
        // would fail the test by itself; the log entry shows that it was caught and reported.
        PlatformServices.Analytics = new FailingService();
        FirebaseManager.LogCustom("UIShopPopup", "PressOk", "");
        FirebaseManager.SetUserIdentifier("u1");
        Assert.True(fx.Logged(LogLevel.Error, "service down"));
    }

    /// <summary>
    /// Forwards everything but the dependency check to the inner service, so switching collection
    /// off acts on the real writer and the file shows the effect. The check runs its callback on a
    /// pool thread and waits for it, so the answer has been given when the call returns, yet did
    /// not come on the caller's thread.
    /// </summary>
    private sealed class MissingDependencies(JsonLinesAnalyticsService inner) : IAnalyticsService
    {
        public bool CollectionEnabled { get => inner.CollectionEnabled; set => inner.CollectionEnabled = value; }

        public void LogEvent(string name, params AnalyticsParameter[] parameters) => inner.LogEvent(name, parameters);

        public void SetUserId(string userId) => inner.SetUserId(userId);

        // Answers from another thread, as a real service's check does.
        public void CheckDependencies(Action<string?> done) => Task.Run(() => done("UnavailableMissing")).Wait();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_switches_reports_and_messaging_on_and_analytics_by_the_dependency_check(bool available)
    {
        // Starts with crash collection off, so finding it on later proves that start-up switched
        // it on.
        var local = new JsonLinesAnalyticsService(path) { CrashCollectionEnabled = false };
        PlatformServices.Analytics = available ? local : new MissingDependencies(local);
        PlatformServices.CrashReports = local;
        var push = (LocalPushMessaging)PlatformServices.PushMessaging;

        new Node("Analytics", fx.Root).AddBehaviour<FirebaseManager>();
        fx.Tick(3);

        Assert.True(local.CrashCollectionEnabled);
        Assert.True(push.AutoInitEnabled);
        Assert.Equal(available, FirebaseManager.IsAnalyticsEnabled);
        // Both outcomes are logged at Error level, the good one included, and these two assertions
        // depend on that level.
        Assert.Equal(available, fx.Logged(LogLevel.Error, "Analytics dependencies are available"));
        Assert.Equal(!available, fx.Logged(LogLevel.Error, "UnavailableMissing"));
        FirebaseManager.LogCustom("UIShopPopup", "PressOk", "");
        // One event when available also shows that start-up records none itself. After a failed
        // check the same call writes nothing.
        Assert.Equal(available ? 1 : 0, Events.Count);

        // Delivered in both cases: messaging must work even when the analytics check fails. The
        // log line takes "news" from the "from" entry of the data.
        push.Deliver(new PushMessage("t", "b", new Dictionary<string, string> { ["from"] = "news" }));
        Assert.True(fx.Logged(LogLevel.Info, "Received a new message from: news"));
    }
}
