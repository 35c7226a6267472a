/*
 * Counts the record writes caused by single game operations, then checks across sessions on one
 * folder what a player keeps and what is lost. Operations that do not write change memory at most.
 * Their changes wait there until an operation that does write saves the whole record, and they are
 * gone if the session ends first.
 */
namespace Zorvek.Game.Tests.Core;

/// <summary>The record reaches the disk at exactly the listed moments, and not at the others.</summary>
public class SaveMomentsTests
{
    /// <summary>
    /// Each row gives a label, the operation and the writes it must cause. The refused upgrade
    /// empties the purse first, so the purchase fails and nothing is saved. Closing the settings
    /// panel stands for three setters that each save on their own, hence 3.
    /// </summary>
    public static TheoryData<string, Action<GameController>, int> Operations => new()
    {
        { "game over", g => g.GameOver(), 1 },
        { "registration", g => g.SetRegistered("kaveh", "0123456789abcdef0123456789abcdef"), 1 },
        { "upgrade bought", g => g.UpgradeMagnet(), 1 },
        { "upgrade refused", g => { g.__game_data__.__total_coin = 0; g.UpgradeShield(); }, 0 },
        { "coins credited", g => g.AddTotalCoin(100), 1 },
        { "music volume", g => g.SetMusicVolume(0.3f), 1 },
        { "effects volume", g => g.SetSoundFxVolume(0.3f), 1 },
        { "notification switch", g => g.SetNotificationStat(true), 1 },
        { "settings panel closes", g => { g.SetMusicVolume(0.1f); g.SetSoundFxVolume(0.2f); g.SetNotificationStat(true); }, 3 },
        { "revive paid", g => g.ReviveByCoin(), 0 },
        { "best distance", g => g.SetMaxDistance(999), 0 },
        { "mission advanced", g => g.SetCurrentMission(), 0 },
        { "training flag", g => g.SetTrainingFlag(2), 0 },
        { "trained", g => g.SetTrained(true), 0 },
        { "purchase failed", g => g.PurchaseFail(), 0 },
        { "run started", g => g.OnRun(), 0 },
        { "revive after an advertisement", g => g.ReviveByAd(), 0 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Writes_per_operation(string what, Action<GameController> op, int writes)
    {
        using var s = new GameSession();
        // Starting a session on a new folder already writes the defaults, so the count is taken as
        // a difference.
        int before = s.Writes;
        op(s.Game);
        Assert.True(writes == s.Writes - before, $"{what}: {s.Writes - before} writes, expected {writes}");
    }

    [Fact]
    public void Unsaved_progress_reaches_the_file_with_the_next_game_over()
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            s.Game.SetTrainingFlag(1);
            s.Game.SetCurrentMission();
            Assert.True(s.Game.ReviveByCoin());
        }
        // The first session left only the defaults it wrote at its start, so this one begins from
        // them and repeats the same three changes, this time followed by a game over.
        using (var s = new GameSession(folder.Path))
        {
            // Ended before a game over: all three are lost.
            Assert.False(s.Game.GetTrainingFlag(1));
            Assert.Equal(0, s.Game.GetCurrentMission());
            Assert.Equal(1000, s.Game.GetTotalCoin());
            s.Game.SetTrainingFlag(1);
            s.Game.SetCurrentMission();
            Assert.True(s.Game.ReviveByCoin());
            s.Game.GameOver();
        }
        using var last = new GameSession(folder.Path);
        Assert.True(last.Game.GetTrainingFlag(1));
        Assert.Equal(1, last.Game.GetCurrentMission());
        // Advancing from mission 0 also raised that mission's entry from 0 to 1, and both changes
        // were saved together.
        Assert.Equal(1, last.Game.__game_data__.__mission_table[0]);
        Assert.Equal(1000 - last.Game.__revive_coin_count, last.Game.GetTotalCoin());
    }

    [Fact]
    public void A_registered_name_and_hash_load_back()
    {
        using var folder = new TempFolder();
        // Registration saves by itself, so the session may close at once. The name is outside
        // ASCII to show that the text survives the file.
        using (var s = new GameSession(folder.Path)) s.Game.SetRegistered("رونده", "fedcba9876543210fedcba9876543210");
        using var again = new GameSession(folder.Path);
        Assert.True(again.Game.IsRegistered());
        Assert.Equal("رونده", again.Game.Username());
        Assert.Equal("fedcba9876543210fedcba9876543210", again.Game.HashCode());
        Assert.Equal("", again.Game.MobileNum());
    }
}
