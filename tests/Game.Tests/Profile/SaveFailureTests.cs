/*
 * Drives the game against a real profile file while a second party wants the same file. One test
 * takes the write lock from a plain SQLite connection, wins a level through the UI, then releases
 * the lock and waits for the delayed save. The other starts a second host on the profile and
 * expects a refusal. Both read the table over their own connection, so they see only what the game
 * has committed.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.UI;
using Corvalune.Engine.Storage;
using Corvalune.Game.Tests.UI;
using Microsoft.Data.Sqlite;

namespace Corvalune.Game.Tests.Profile;

/// <summary>Saving fails while another program holds the profile: the game plays on, says so on screen, and saves once it can.</summary>
public sealed class SaveFailureTests
{
    [Fact]
    public void A_win_while_the_profile_is_locked_continues_shows_the_notice_and_is_saved_once_the_lock_goes()
    {
        using var g = new UiGame(noFill: true).Home();
        var ui = g.Ui;
        var notice = g.Runtime.Scenes.LoadedScenes.SelectMany(s => s.AllNodes()).Select(n => n.GetComponent<ProfileNotice>()).Single(n => n != null)!;
        g.Click(ui.popupHome.Node.Find("BtnStart")!.GetComponent<CustomButton>()!);

        using (var other = new SqliteConnection($"Data Source={g.ProfilePath};Pooling=False"))
        {
            other.Open();
            // BEGIN IMMEDIATE takes the write lock at once; a plain BEGIN would take none until
            // its first statement, and the game could still save.
            Execute(other, "BEGIN IMMEDIATE");

            for (int i = 0; i < g.Game.gameConfig.targetAmountWater; i++) g.Game.currentPlayer!.OnCollectWater();
            Assert.True(g.Host.RunUntil(() => ui.popupEndgameWin.Node.ActiveSelf, 4f));
            // Read before Continue is clicked, to serve as the expected balance both in memory and
            // later in the file.
            int reward = ui.popupEndgameWin.addingValue;
            g.Click(ui.popupEndgameWin.Node.Find("Card/BtnContinue")!.GetComponent<CustomButton>()!);
            g.CompleteFade();

            Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
            Assert.Equal(2, g.Game.levelManager.CurrentRealLevelId);
            Assert.Equal(reward, GameBase.TotalMoney);
            Assert.True(notice.panel.ActiveSelf);
            Assert.Contains("could not be saved", notice.message.text);
            // One line for the whole locked period: a failed retry must not log again.
            Assert.Equal(1, g.Host.Errors.Count(e => e.Contains("saving")));

            // Ends the transaction and so frees the lock; the same connection then serves for the
            // reads below.
            Execute(other, "ROLLBACK");
            Thread.Sleep(SqliteKeyValueStore.CommitDelay); // the store retries on real time, not on the game's clock
            Assert.True(g.Host.RunUntil(() => !notice.panel.ActiveSelf, 1f));
            Assert.Equal(2, Committed(other, GameBase.CURRENT_LEVEL));
            Assert.Equal(reward, Committed(other, GameBase.TOTAL_MONEY));
        }
    }

    [Fact]
    public void A_second_game_on_the_same_profile_is_refused_and_the_first_keeps_saving()
    {
        using var g = new UiGame(noFill: true).Home();
        GameBase.TotalMoney = 321;

        Assert.Throws<ProfileInUseException>(() => Corvalune.Hosting.HeadlessHost.Start(new Corvalune.Hosting.HostOptions { ProfilePath = g.ProfilePath }));

        GameBase.TotalMoney = 654;
        using var other = new SqliteConnection($"Data Source={g.ProfilePath};Mode=ReadOnly;Pooling=False");
        other.Open();
        Assert.Equal(654, Committed(other, GameBase.TOTAL_MONEY));
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// An absent key makes ExecuteScalar return null, and the cast then throws, so a row that was
    /// never saved fails the test.
    /// </summary>
    static long Committed(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM profile WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (long)command.ExecuteScalar()!;
    }
}
