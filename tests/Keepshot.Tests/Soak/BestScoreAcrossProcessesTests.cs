/*
 * Plays a whole match in this process, then starts the game as a separate process on the same data
 * folder and checks that the best score is still stored. The store is closed before the child
 * starts and opened again after it exits, so the score has to come from disk. This shows that
 * another launch neither loses the score nor treats the database as damaged.
 */
using System.Diagnostics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Soak;

/// <summary>A best score stored at the end of a match is there for the next start of the game, in a new process.</summary>
[Collection(GameCollection.Name)]
public class BestScoreAcrossProcessesTests
{
    [Fact]
    public void The_best_score_of_a_finished_match_is_read_back_by_a_new_process()
    {
        // A new random folder for each run keeps scores of earlier runs out of the result.
        string dir = Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string dbPath = Path.Combine(dir, GameDatabase.FileName);
        int score;
        var log = new MemoryLog();
        using (var db = GameDatabase.Open(dbPath, log, LocalData.Tables))
        using (var prefs = new SqlitePreferenceStore(db))
        {
            GameStatics.Reset();
            var host = new HeadlessHost(new GameSetup { Seed = 4, Log = log, Prefs = prefs }, 1600, 900);
            // Bots in all seats let the match play to its end without input.
            GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
            host.Game.LoadSceneNow(MatchScene.NameFor(1));
            var panel = host.Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<Animator>()!;
            // The cap of 54,000 steps (60 * 60 * 15) makes a match that never ends fail at the
            // next assertion instead of looping forever.
            for (int i = 0; i < 60 * 60 * 15 && !panel.GetBool(PanelFlags.IsOpen); i++) host.Step();
            Assert.True(panel.GetBool(PanelFlags.IsOpen));
            score = host.Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!.currentScore;
            // A score of 0 would make the final comparison say little about what was stored.
            Assert.True(score > 0);
            GameStatics.Reset();
        }

        // The game itself, started as a new process on the same data folder, opens the store as it is.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "keepshot.dll"));
        foreach (var a in new[] { "--headless", "--frames", "3", "--scene", "Match1", "--data-dir", dir }) start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            string output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000));
            Assert.Equal(0, process.ExitCode);
            Assert.DoesNotContain("damaged", output, StringComparison.OrdinalIgnoreCase);
        }

        // The match had one seat, so its best is under index 0.
        using (var db = GameDatabase.Open(dbPath, log, LocalData.Tables))
        using (var prefs = new SqlitePreferenceStore(db))
            Assert.Equal(score, prefs.GetInt(PrefKeys.Highscore(0)));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        // Reached only when all checks pass; after a failure the folder stays on disk.
        Directory.Delete(dir, recursive: true);
    }
}
