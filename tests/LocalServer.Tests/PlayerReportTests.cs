/*
 * Sends feedback and player reports as signed-in peers, then reads the report store directly to
 * see what was kept. The feedback test runs a server of its own twice over one data folder, so
 * what the second run lists must have come from disk. The report test uses the fixture's shared
 * server and therefore counts from the number of reports already there.
 */
using System.Collections.Concurrent;
using LocalServer.Accounts;
using LocalServer.Operations;
using Networking;

namespace LocalServer.Tests;

/// <summary>Feedback and player reports: the client's limits, kept in SQLite across restarts for the staff lists.</summary>
public sealed class PlayerReportTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static DataObject Feedback(int type, string content) =>
        new DataObject().AddNumber("FeedbackType", type).AddString("Content", content);

    private static DataObject Report(string userId, int type, string other) =>
        new DataObject().AddString("UserId", userId).AddString("Other", other).AddNumber("Type", type);

    /// <summary>
    /// Holds the server's state lock while the delegate reads, so no request that takes the same
    /// lock can change the store midway; the lock is released even if the read throws.
    /// </summary>
    private static async Task<T> Read<T>(StandInServer server, Func<ReportStore, T> read)
    {
        await server.State.Lock.WaitAsync();
        try
        {
            return read(server.State.Reports);
        }
        finally
        {
            server.State.Lock.Release();
        }
    }

    [Fact]
    public async Task Feedback_within_the_clients_limits_is_kept_trimmed_and_survives_a_restart()
    {
        var options = fixture.Options();
        options.DataFolder = ServerFixture.NewFolder("data");
        try
        {
            string me;
            // The block ends by closing the peer and then the server, so the data folder is free
            // before the second server opens it.
            await using (var first = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>()))
            {
                await using var a = await Peer.SignInAsync(first);
                me = a.UserId;
                Assert.Equal(0, await a.ResultAsync("sendFeedback", Feedback(1, "  the board is lovely  ")));
                Assert.Equal(0, await a.ResultAsync("sendFeedback", Feedback(0, new string('b', SocialOperations.MaxFeedbackText))));
                // Without its spaces "too short" has 9 characters, so the padding does not help it
                // past the lower limit. The others are one character over the upper limit, an
                // unknown type, no type and no content.
                foreach (var refused in new[]
                {
                    Feedback(0, "   too short  "), Feedback(0, new string('c', SocialOperations.MaxFeedbackText + 1)),
                    Feedback(2, "a valid text"), new DataObject().AddString("Content", "a valid text"), new DataObject().AddNumber("FeedbackType", 0),
                })
                {
                    Assert.Equal(SocialOperations.Invalid, await a.ResultAsync("sendFeedback", refused));
                }
            }

            await using var again = await ServerFixture.StartAsync(options, new ConcurrentQueue<string>());
            // beside the staff seed's feedback
            var kept = (await Read(again, store => store.ListFeedback(0, 10))).Where(f => f.FromUserId == me);
            // The list comes newest first, so the long text sent second leads, and the first text
            // has lost its outer spaces.
            Assert.Equal([(me, 0, new string('b', SocialOperations.MaxFeedbackText)), (me, 1, "the board is lovely")],
                kept.Select(f => (f.FromUserId, f.FeedbackType, f.Content)));
            // Two accepted texts and one from the seed make three, so the refused ones left no
            // row.
            Assert.Equal(3, await Read(again, store => store.CountFeedback()));
        }
        finally
        {
            ServerFixture.TryDelete(options.DataFolder);
        }
    }

    [Fact]
    public async Task A_report_names_another_existing_player_and_a_reason_or_a_text_and_the_staff_list_pages_it()
    {
        await using var a = await Peer.SignInAsync(fixture.Server);
        await using var b = await Peer.SignInAsync(fixture.Server);
        await using var c = await Peer.SignInAsync(fixture.Server);
        var seeded = await Read(fixture.Server, store => store.CountReports());
        Assert.Equal(0, await a.ResultAsync("ReportUser", Report(b.UserId, 2, "")));
        Assert.Equal(0, await a.ResultAsync("ReportUser", Report(b.UserId, 0, "rude in chat")));
        Assert.Equal(0, await b.ResultAsync("ReportUser", Report(c.UserId, 1, "slow")));
        // A report on oneself, an unknown player, type 0 with a blank text, types on either side
        // of the range, and a text one character too long. Type 2 with an empty text passed above,
        // so a text is required for type 0 but not for that one.
        foreach (var refused in new[]
        {
            Report(a.UserId, 1, "myself"), Report("nobody", 1, ""), Report(b.UserId, 0, "  "), Report(b.UserId, -1, "x"),
            Report(b.UserId, SocialOperations.MaxReportType + 1, ""), Report(b.UserId, 1, new string('x', SocialOperations.MaxReportText + 1)),
        })
        {
            Assert.Equal(SocialOperations.Invalid, await a.ResultAsync("ReportUser", refused));
        }

        var aboutB = await Read(fixture.Server, store => store.ListReports(0, 10, b.UserId));
        Assert.Equal([(a.UserId, 0, "rude in chat"), (a.UserId, 2, "")], aboutB.Select(r => (r.FromUserId, r.Type, r.Other)));
        // A page of one holds the newest report, which is the one about c.
        Assert.Equal([c.UserId], (await Read(fixture.Server, store => store.ListReports(0, 1))).Select(r => r.UserId));
        Assert.Equal(seeded + 3, await Read(fixture.Server, store => store.CountReports()));
    }
}
