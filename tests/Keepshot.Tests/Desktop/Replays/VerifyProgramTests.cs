/*
 * Records a 300-frame bot match in this process, then has the started program verify the written
 * file twice. The intact file must exit with 0 and report the recorded score and hash; the same
 * file with one bit changed must fail on its checksum.
 */
using Keepshot.Desktop;
using Keepshot.Tests.Desktop;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>The program itself checks a replay in a copy of itself tuned for a short run; what it prints and returns stays the command's.</summary>
[Collection(GameCollection.Name)]
public sealed class VerifyProgramTests : IDisposable
{
    private readonly ReplayRuns _runs = new();

    [Fact]
    public void The_program_verifies_a_good_replay_and_refuses_a_damaged_one_through_its_copy()
    {
        var replay = _runs.RunHere("--headless", "--scene", "Match2", "--bots", "--seed", "4", "--fixed-step", "--frames", "300");
        // NewFolder only builds a path, so with the suffix this file lands directly in Root, which
        // already exists.
        string file = Path.Combine(_runs.NewFolder() + ".ksr");
        File.WriteAllBytes(file, Keepshot.Engine.ReplayCodec.Write(replay));

        using (var good = HostProcess.Start("--verify-replay", file))
        {
            Assert.True(good.WaitForExit() == 0, good.Output);
            Assert.Contains($"final score {replay.FinalScore}, 300 frames, state hash {replay.FinalHash:x16}", good.Output);
            Assert.Contains("The re-run matches the recording.", good.Output);
        }
        byte[] bytes = File.ReadAllBytes(file);
        // Flips one bit near the end and keeps the length, so the file is altered but not cut
        // short.
        bytes[^2] ^= 1;
        File.WriteAllBytes(file, bytes);
        using var bad = HostProcess.Start("--verify-replay", file);
        Assert.Equal(GameLauncher.ExitFailed, bad.WaitForExit());
        Assert.Contains("its checksum does not match", bad.Output);
    }

    public void Dispose() => _runs.Dispose();
}
