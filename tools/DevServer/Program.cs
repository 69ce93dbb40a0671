using DevServer;
using DevServer.Files;
using DevServer.Game;
using DevServer.Master;

var options = DevServerOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}

await using var files = await UpdateFileServer.StartAsync(options.FilesRoot, options.Address, options.FilesPort);
await using var master = await MasterHost.StartAsync(new MasterAnswer { HotUrl = files.BaseUrl }, options.Address, options.MasterPort);
using var game = GameServer.Start(options.Address, options.GamePort, new GameServerOptions { FaultOnConnect = options.GameFault });
Console.WriteLine($"game server {game.EndPoint}");
Console.WriteLine($"master host {master.BaseUrl}/getversion, update files {files.BaseUrl}/ from {options.FilesRoot}");
await DevServerOptions.WaitForStopAsync();
return 0;
