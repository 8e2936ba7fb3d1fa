/*
 * Shows the data folder lock from two sides. The first two tests work inside the test process with
 * DataFolderLock and GameLauncher; the last starts real game processes, because only a killed
 * process can show that the lock does not outlive its owner. Each test makes a fresh folder
 * through TempFolder and deletes it as its last step, so a failed test leaves its folder behind to
 * look at.
 */
using Keepshot.Desktop;
using Keepshot.Tests.Soak;

namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>One copy of the game per data folder: a second one says why and stops without touching the folder.</summary>
[Collection(GameCollection.Name)]
public class SecondCopyTests
{
    private const string Refusal = "WARN Another copy of Keepshot is already running on the data folder";

    [Fact]
    public void A_second_copy_on_a_held_folder_exits_with_3_and_leaves_the_folder_alone()
    {
        string dir = TempFolder();
        var output = new StringWriter();
        using (var first = DataFolderLock.Take(dir))
        {
            Assert.True(first.IsHeld);
            // The lock also shuts out a second taker in the same process, which lets the
            // in-process run below play the second copy.
            Assert.True(DataFolderLock.Take(dir).HeldByAnotherCopy);

            int exit = GameLauncher.Run(["--headless", "--frames", "3", "--data-dir", dir], output, TextWriter.Null);

            Assert.Equal(GameLauncher.ExitAlreadyRunning, exit);
            Assert.Contains(Refusal + " " + dir + ".", output.ToString());
            // The lock file is still alone here, so the refused run made no log or database.
            Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }

        // The using block has let go of the lock by now, so the same arguments that gave 3 above
        // give the normal exit.
        Assert.Equal(GameLauncher.ExitOk, GameLauncher.Run(["--headless", "--frames", "3", "--data-dir", dir], TextWriter.Null, TextWriter.Null));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_file_is_no_other_copy()
    {
        string dir = TempFolder();
        string notAFolder = Path.Combine(dir, "a-file");
        // An ordinary file stands where the folder should be, so no lock file can be created under
        // it.
        File.WriteAllText(notAFolder, "");

        using var attempt = DataFolderLock.Take(notAFolder);

        Assert.False(attempt.IsHeld);
        Assert.False(attempt.HeldByAnotherCopy);
        Assert.NotEqual("", attempt.Problem);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_second_game_process_is_refused_while_the_first_plays_and_a_killed_first_frees_the_folder()
    {
        string dir = TempFolder();
        using (var first = new GameProcess("--headless", "--autoplay", "--fixed-step", "--scene", "Match1", "--data-dir", dir))
        {
            // Waits until the first game is playing; started sooner, the second could win the race
            // for the lock.
            Assert.True(first.WaitForLine("Scene 'Match1' loaded."), first.Output);

            using (var second = new GameProcess("--headless", "--frames", "3", "--data-dir", dir))
            {
                Assert.Equal(GameLauncher.ExitAlreadyRunning, second.WaitForExit());
                Assert.Contains(Refusal, second.Output);
            }

            // The first copy's log was neither moved nor written by the second.
            Assert.False(File.Exists(Path.Combine(dir, DataFolder.LogFileName + ".1")));
            string log = File.ReadAllText(Path.Combine(dir, DataFolder.LogFileName));
            Assert.Contains("Scene 'Match1' loaded.", log);
            Assert.DoesNotContain("Another copy", log);
            // Proves the second was refused by a living owner, before that owner is killed without
            // a chance to clean up.
            Assert.False(first.HasExited);
            first.Kill();
        }

        using (var third = new GameProcess("--headless", "--frames", "3", "--data-dir", dir))
        {
            Assert.Equal(GameLauncher.ExitOk, third.WaitForExit());
            Assert.DoesNotContain("Another copy", third.Output);
        }
        Directory.Delete(dir, recursive: true);
    }

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
