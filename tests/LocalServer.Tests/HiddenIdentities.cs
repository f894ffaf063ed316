using Networking;

namespace LocalServer.Tests;

/// <summary>The frame check of Hide games: a piece's identity goes out only where the viewer may know it.</summary>
public static class HiddenIdentities
{
    /// <summary>Every "ic" of a frame must stand where the rules allow it.</summary>
    public static void Check(string? name, DataObject data, int viewerSeat)
    {
        int allowed = 0;
        if (name == "onStartRoom")
        {
            foreach (var piece in data.GetDataObjectList("b")!)
            {
                if (piece.ContainsKey("ic"))
                {
                    Assert.True(piece.GetBoolean("s"), "a face-down piece on the board named in " + name);
                    allowed++;
                }
            }

            foreach (var captured in data.GetDataObjectList("cd")!)
            {
                if (captured.ContainsKey("ic") && captured.GetBoolean("s") == false)
                {
                    // captured face down: only its captor, the other side's player, may know it
                    Assert.Equal(captured.GetInt("i") < 0 ? 1 : 0, viewerSeat);
                }

                allowed += captured.ContainsKey("ic") ? 1 : 0;
            }
        }

        if (name == "onUpdateRoom")
        {
            Assert.True(data.GetDataObject("chess")!.GetBoolean("s"), "a moved piece is shown");
            allowed++;
            if (data.GetDataObject("cE") is { } captured && captured.ContainsKey("ic"))
            {
                int mover = data.GetInt("c") == 0 ? 1 : 0;
                Assert.True(captured.GetBoolean("s") == true || mover == viewerSeat, "a face-down capture named to someone else than its captor");
                allowed++;
            }
        }

        Assert.Equal(allowed, CountKey(data, "ic"));
    }

    private static int CountKey(object? value, string key) => value switch
    {
        DataObject o => o.Sum(pair => (pair.Key == key ? 1 : 0) + CountKey(pair.Value, key)),
        IEnumerable<object?> list => list.Sum(item => CountKey(item, key)),
        _ => 0,
    };
}
