using System.Net;
using DevServer.Game;

var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/", () => "ok");

// The game server: --game-port (default 8001), --game-fault NAME to fault every new session.
using var game = GameServer.Start(IPAddress.Loopback, builder.Configuration.GetValue("game-port", 8001), new GameServerOptions
{
    FaultOnConnect = builder.Configuration.GetValue("game-fault", GameFault.None),
});
Console.WriteLine("game server on " + game.EndPoint);
app.MapGet("/serverlist", () => Results.Text(game.ServerListJson(), "application/json"));

app.Run();
