using Keepshot.Server;

// The server re-runs replays and plays no sound: the game's clips need their lengths, not their samples.
Keepshot.Art.Synth.Quiet();
return await ServerApp.RunAsync(args);
