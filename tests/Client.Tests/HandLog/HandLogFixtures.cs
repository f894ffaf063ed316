/*
 * Builds hand-log JSON as plain strings and turns it into the item the replay code reads: the
 * record builders feed DetailJson, which Detail parses and hands to Create. Times are milliseconds
 * added to T0, where Start stands, so a negative value lies before the start. Arguments go into
 * the JSON unescaped, so a quote or backslash in a text would break the parse.
 */
using Networking;

namespace Client.Tests.HandLog;

/// <summary>Hand logs in the server's JSON shapes, built record by record.</summary>
public static class HandLogFixtures
{
    public const long T0 = 1_700_000_000_000;

    public static string Client(string uid, int pid, long coin, int exp, int mmr) =>
        $$"""{"UID":"{{uid}}","PID":{{pid}},"Coin":{{coin}},"Exp":{{exp}},"MMR":{{mmr}}}""";

    /// <summary>
    /// Three dollar signs make three braces the insertion mark, so the JSON's own closing pair can
    /// stand next to a value as plain text.
    /// </summary>
    public static string Move(long at, int seat, int id, int x, int y) =>
        $$$"""{"e":6,"Ts":{{{T0 + at}}},"PID":{{{seat}}},"I":{{{id}}},"P":{"X":{{{x}}},"Y":{{{y}}}}}""";

    public static string Start(int first = 0) =>
        $$$"""{"e":5,"Ts":{{{T0}}},"C":{{{first}}},"Cl":{"0":{{{Client("a", 0, 1000, 10, 1200)}}},"1":{{{Client("b", 1, 1000, 10, 1200)}}}}}""";

    /// <summary>
    /// Set against the clients of Start, these give the gains tests expect: seat 0 goes from 1000
    /// to 1500 coins, seat 1 from 1000 to 500.
    /// </summary>
    public static string End(long at, bool draw = false, int winner = 0) =>
        $$$"""{"e":7,"Ts":{{{T0 + at}}},"D":{{{(draw ? "true" : "false")}}},"W":{{{winner}}},"Cl":{"0":{{{Client("a", 0, 1500, 40, 1216)}}},"1":{{{Client("b", 1, 500, 20, 1184)}}}}}""";

    public static string Chat(long at, string uid, string text, int type = 0) =>
        $$$"""{"e":8,"Ts":{{{T0 + at}}},"UID":"{{{uid}}}","RPC":{"t":{{{type}}},"m":"{{{text}}}"}}""";

    public static string Looker(long at, bool joins, string uid = "c") => $$$"""{"e":{{{(joins ? 3 : 4)}}},"Ts":{{{T0 + at}}},"UID":"{{{uid}}}"}""";

    public static string Join(long at, string uid, int seat) => $$$"""{"e":1,"Ts":{{{T0 + at}}},"UID":"{{{uid}}}","PID":{{{seat}}}}""";

    /// <summary>A detail object's JSON.</summary>
    public static string DetailJson(int speed, string handId, string oldHandId, params string[] records) =>
        $$"""{"HID":"{{handId}}","OHID":"{{oldHandId}}","Ts":{{T0}},"SM":{{speed}},"M":0,"Lc":2,"W":500,"D":[{{string.Join(",", records)}}]}""";

    public static UIAdminToolGetDetailHandLogItem Detail(int speed, params string[] records) =>
        UIAdminToolGetDetailHandLogItem.Create(DataObject.ParseJson(DetailJson(speed, "h", "", records)))!;

    /// <summary>The records of a slow classic game: joins before the start, three moves (the third a capture), a spectator, a chat line, a win.</summary>
    public static readonly string[] GameRecords =
    [
        Join(-5000, "a", 0),
        Join(-2000, "b", 1),
        Start(),
        Move(30_000, 0, -4, 4, 7),
        Looker(31_000, joins: true),
        Chat(35_000, "b", "hi"),
        Chat(36_000, "b", "not chat", type: 3),
        Move(40_000, 1, 6, 6, 2),
        Move(50_000, 0, -4, 4, 3),
        Looker(55_000, joins: false),
        End(60_000),
    ];

    /// <summary>
    /// Parses anew on each call, so a test that changes the item's state leaves the next one
    /// untouched.
    /// </summary>
    public static UIAdminToolGetDetailHandLogItem Game() => Detail(0, GameRecords);
}
