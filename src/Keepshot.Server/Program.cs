using Keepshot.Server;

return await ServerApp.RunAsync(args);
