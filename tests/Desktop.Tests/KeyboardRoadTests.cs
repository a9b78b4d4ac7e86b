namespace CoilArena.Tests;

/// <summary>
/// The whole road of a match by keys alone, in the built game under Xvfb: Return on Play and on the mission's OK,
/// arrow keys to steer, Escape to pause and again to resume, Escape, Down and Return to give up, Return on Claim,
/// Escape on the advertisement once it can be closed, Shift+Tab and Return on the menu to quit. The process must end
/// with 0 and the store must hold the advanced stage.
/// </summary>
public sealed class KeyboardRoadTests : IDisposable
{
    private static readonly TimeSpan Step = XGame.StepTimeout;
    private XSession? mSession;
    private XGame? mGame;
    private XGame X => mGame!;

    [XDisplayFact]
    public void A_match_can_be_played_start_to_quit_without_a_mouse()
    {
        // An interstitial is due after a lost match once its delay has run: make the delay short.
        string config = Path.Combine(Path.GetTempPath(), "coilarena-road-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(config, "{\"GameConfig\":\"{\\\"Ads\\\":{\\\"DelayBetweenFS\\\":1.0}}\"}");
        try
        {
            mSession = new XSession();
            mGame = new XGame(mSession);
            X.Start("--remote-config", config);
            X.WaitForLog("focus on ButtonPlay in Menu", XGame.StartTimeout);
            string window = X.FindWindow();
            X.FocusWindow(window);

            // The first keys can arrive before the window takes input: press until the mission shows.
            bool mission = false;
            for (int attempt = 0; attempt < 3 && !mission; attempt++)
            {
                int at = X.LogMark();
                X.Key("Return");
                mission = X.TryWaitForLog("focus on ButtonQuestOk in Quest", Step, at);
            }
            Assert.True(mission, "Return on Play did not start the match" + X.Diagnostics());

            int mark = X.LogMark();
            X.Key("Return");
            X.WaitForLog("focus on - in Ingame", Step, mark);

            var before = X.NextHead(Step);
            X.Key("Up", holdMs: 1500);
            var after = X.NextHead(Step);
            Assert.True(Math.Abs(after.X - before.X) + Math.Abs(after.Z - before.Z) > 1f,
                $"the arrow key did not move the snake: {before} -> {after}" + X.Diagnostics());

            Press("Escape", "focus on ButtonResume in Pause");
            Press("Escape", "focus on - in Ingame");
            Press("Escape", "focus on ButtonResume in Pause");
            Press("Down", "focus on ButtonPauseGiveUp in Pause");
            Press("Return", " in Lose");
            // Claim shows after its countdown, and takes the focus.
            X.WaitForLog("focus on ButtonClaimLose in Lose", Step);
            Press("Return", "advertisement shown");

            X.WaitForLog("advertisement closable", TimeSpan.FromSeconds(20));
            Press("Escape", "advertisement gone");
            X.WaitForLog("focus on ButtonPlay in Menu", Step);

            Press("shift+Tab", "focus on ButtonQuit in Menu");
            X.Key("Return");
            Assert.True(X.Game.WaitForExit(15_000), "Quit did not end the game" + X.Diagnostics());
            Assert.Equal(0, X.Game.ExitCode);

            var profile = StoredProfile.Read(X.DataDir);
            Assert.Equal(1, profile.Stage);

            // Every key reached the game through the recording, so the run plays back to the same world.
            var recording = Directory.GetFiles(Path.Combine(X.DataDir, "replays")).Single();
            var replay = Run.Of("--headless", "--replay", recording, "--data-dir", Path.Combine(X.DataDir, "replay"));
            Assert.True(replay.Exit == 0, replay.Stderr);
            Assert.Equal("match", replay.Summary.GetProperty("replay").GetString());
        }
        finally
        {
            File.Delete(config);
        }
    }

    private void Press(string key, string thenLogged)
    {
        int mark = X.LogMark();
        X.Key(key);
        X.WaitForLog(thenLogged, Step, mark);
    }

    public void Dispose()
    {
        mSession?.Dispose();
        mGame?.Dispose();
    }
}
