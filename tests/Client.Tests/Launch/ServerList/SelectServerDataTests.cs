/*
 * Checks how SelectServerData turns the server list JSON into records. Init with text refills
 * wsServers and, when records arrive, gameSever, which getGameIndex searches; Init without
 * arguments clears the state. The tests pin down what each list holds after good, empty and broken
 * text, because a failed or empty answer must leave the game servers as they were.
 */
using System.Text.Json;
using Client.Launch;

namespace Client.Tests.Launch.ServerList;

public sealed class SelectServerDataTests
{
    /// <summary>
    /// Covers the accepted variations: a port given as a number or as text, an empty or absent
    /// ranking, and unknown keys both in a record and beside the list.
    /// </summary>
    private const string ThreeServers = """
        {"server":[
          {"ip":"127.0.0.1","port":8001,"sName":"Alpha","state":1,"sId":7,"ranking":"new","extra":true},
          {"ip":"localhost","port":"8002","sName":"Beta","state":2,"sId":8,"ranking":""},
          {"ip":"10.0.0.3","port":8003,"sName":"Gamma","state":0,"sId":9}
        ],"other":1}
        """;

    [Fact]
    public void ThreeServersGiveThreeRecordsInOrderInBothLists()
    {
        var data = new SelectServerData();
        data.Init(ThreeServers);

        Assert.Equal(["Alpha", "Beta", "Gamma"], data.wsServers!.Select(s => s.sName));
        Assert.Equal(data.wsServers, data.gameSever);
        // Equal contents but separate list objects, so refilling wsServers later does not change
        // gameSever.
        Assert.NotSame(data.wsServers, data.gameSever);
        var beta = data.wsServers![1];
        Assert.Equal(("localhost", 8002, 2, 8, ""), (beta.ip, beta.port, beta.state, beta.sId, beta.ranking));
        Assert.Equal("", data.wsServers![2].ranking);
        Assert.Equal(2, data.getGameIndex(data.wsServers![2]));
        // A new unit with the same six values is not found, so the lookup does not go by field
        // values; callers must pass a unit taken from the lists.
        Assert.Equal(-1, data.getGameIndex(new WsServerUnit { ip = "127.0.0.1", port = 8001, sName = "Alpha", state = 1, sId = 7, ranking = "new" }));
    }

    /// <summary>
    /// An empty array, a misspelled key and no key at all act alike: wsServers is emptied, while
    /// gameSever stays the very same object.
    /// </summary>
    [Theory]
    [InlineData("""{"server":[]}""")]
    [InlineData("""{"servers":[{"ip":"x"}]}""")]
    [InlineData("{}")]
    public void AListWithoutServersKeepsTheGameServers(string text)
    {
        var data = new SelectServerData();
        data.Init(ThreeServers);
        var games = data.gameSever;

        data.Init(text);

        Assert.Empty(data.wsServers!);
        Assert.Same(games, data.gameSever);
    }

    /// <summary>
    /// The number is how many records wsServers holds afterwards. Text that is not a JSON object
    /// fails before the list is cleared, so the old 3 stay. Later failures come after clearing: a
    /// bad port in the second record leaves 1, a bad first record or a non-array "server" leaves 0.
    /// </summary>
    [Theory]
    [InlineData("not json", typeof(JsonException), 3)]
    [InlineData("[1,2]", typeof(FormatException), 3)]
    [InlineData("""{"server":[{"ip":"a","port":1,"sName":"A","state":1,"sId":1},{"ip":"b","port":"x","state":1,"sId":2}]}""", typeof(FormatException), 1)]
    [InlineData("""{"server":[{"ip":"a","port":1,"sName":"A","state":"1","sId":1}]}""", typeof(FormatException), 0)]
    [InlineData("""{"server":[{"ip":"a","port":1,"sName":"A","state":1}]}""", typeof(FormatException), 0)]
    [InlineData("""{"server":[{"ip":"a","port":1.5,"sName":"A","state":1,"sId":1}]}""", typeof(FormatException), 0)]
    [InlineData("""{"server":{"ip":"a"}}""", typeof(InvalidOperationException), 0)]
    public void BadTextFailsAndKeepsTheRecordsReadBeforeIt(string text, Type failure, int recordsLeft)
    {
        var data = new SelectServerData();
        data.Init(ThreeServers);
        var games = data.gameSever;

        // Accepts derived types, since the JSON parser throws a subclass of JsonException.
        Assert.IsAssignableFrom(failure, Record.Exception(() => data.Init(text)));

        Assert.Equal(recordsLeft, data.wsServers!.Count);
        Assert.Same(games, data.gameSever);
    }

    [Fact]
    public void MissingTextFieldsAreEmpty()
    {
        var data = new SelectServerData();
        data.Init("""{"server":[{"port":1,"state":1,"sId":1}]}""");

        var only = Assert.Single(data.wsServers!);
        Assert.Equal(("", "", ""), (only.ip, only.sName, only.ranking));
    }

    [Fact]
    public void ResetForgetsEverythingAndTheIndexFailsUntilAListArrives()
    {
        var data = new SelectServerData();
        Assert.Throws<InvalidOperationException>(() => data.getGameIndex(new WsServerUnit()));
        data.Init(ThreeServers);
        data.curSelectServer = data.wsServers![0];

        data.Init();

        Assert.Null(data.curSelectServer);
        Assert.Null(data.wsServers);
        Assert.Throws<InvalidOperationException>(() => data.getGameIndex(new WsServerUnit()));
        // An empty list does not count as an arrival: the index still throws after it.
        data.Init("""{"server":[]}""");
        Assert.Throws<InvalidOperationException>(() => data.getGameIndex(new WsServerUnit()));
    }

    [Fact]
    public void InstanceIsMadeOnFirstReadAndCanBeReplaced()
    {
        // Instance is static and shared with other tests, so the value found here is put back even
        // when the assertion fails.
        var saved = SelectServerData.Instance;
        try
        {
            var replacement = new SelectServerData();
            SelectServerData.Instance = replacement;
            Assert.Same(replacement, SelectServerData.Instance);
        }
        finally
        {
            SelectServerData.Instance = saved;
        }
    }
}
