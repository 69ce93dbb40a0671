/*
 * Runs the update file server, master host, game server and pay service in one process until a
 * stop is requested. Options are checked before anything starts, and unusable ones end with exit
 * code 2. The servers then start in dependency order, and an I/O or socket failure there ends with
 * 1. Help and a normal stop return 0.
 */
using DevServer;
using DevServer.Files;
using DevServer.Game;
using DevServer.Master;
using DevServer.Pay;

if (DevServerOptions.AsksForHelp(args))
{
    Console.WriteLine(DevServerOptions.Usage);
    return 0;
}

var options = DevServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}

if (options.FilesProblem() is { } missing)
{
    // A server over no files would answer every request with 404; say so at once instead.
    Console.Error.WriteLine(missing);
    return 2;
}

// Declared outside the try so the using declarations below can own them; the catch returns, so all
// four are assigned there.
UpdateFileServer files;
MasterHost master;
GameServer game;
PayService pay;
try
{
    var fileSwitches = new FileServerSwitches();
    FileFaultOption.Apply(fileSwitches, options.FilesFault.Fault, options.FilesFault.Every);
    files = await UpdateFileServer.StartAsync(options.FilesRoot, options.Address, options.FilesPort, fileSwitches);
    // The file server must already run: with port 0 its real port, and so HotUrl, is known only
    // once it listens.
    master = await MasterHost.StartAsync(new MasterAnswer { HotUrl = files.BaseUrl }, options.Address, options.MasterPort);
    game = GameServer.Start(options.Address, options.GamePort, new GameServerOptions { FaultOnConnect = options.GameFault });
    // Takes no address, so it listens on loopback whatever options.Address says.
    pay = await PayService.StartAsync(options.PayPort);

    // The master host is also the server-list service; its one server is this game server.
    master.Answer.ServerGameIp = options.Address + ":" + master.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    master.ServerList = game.ServerListJson();
}
catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
{
    // Most often a port that is taken: say so in one line.
    Console.Error.WriteLine("Could not start the servers: " + (e.InnerException?.Message ?? e.Message));
    Console.Error.WriteLine("Choose other ports with --master-port, --files-port, --game-port and --pay-port (0 picks a free one).");
    return 1;
}

// Disposal runs in reverse order at exit: pay, game, master, then files.
await using var filesScope = files;
await using var masterScope = master;
using var gameScope = game;
await using var payScope = pay;
Console.WriteLine($"game server {game.EndPoint}");
Console.WriteLine($"pay service {pay.BaseUrl} ({string.Join(", ", PayService.Routes)})");
Console.WriteLine($"master host {master.BaseUrl}/getversion, server list {master.BaseUrl}{MasterHost.ServerListPath}, update files {files.BaseUrl}/ from {options.FilesRoot}");
if (options.FilesFault.Fault != FileFault.None)
{
    // Every = 1 prints "every GET", 5 prints "one GET in 5".
    var often = options.FilesFault.Every == 1 ? "every GET" : $"one GET in {options.FilesFault.Every}";
    Console.WriteLine($"update files: fault {options.FilesFault.Fault} on {often}");
}

Console.WriteLine("Ctrl+C to stop");
await DevServerOptions.WaitForStopAsync();
return 0;
