/*
 * Checks that the end of a match reaches the preference store as one write. SaveCountingStore
 * hands each call to an in-memory store and, on Save, notes the cash, the tournament match index
 * and one team's lock flag. The tests install it through Prefs.Use, build a match, clear what was
 * noted, then move the match to fullTime and look at the notes. teamLockIndex has to name the
 * prize team before the save happens.
 */
using Turfline.Platform;
using Turfline.Tests.Match;

namespace Turfline.Tests.Services;

/// <summary>A store that notes what each save would write.</summary>
sealed class SaveCountingStore : IPreferenceStore
{
    readonly MemoryPreferenceStore inner = new();
    public readonly List<(float cash, int tournamentMatch, int teamLock)> saves = new();
    public int teamLockIndex;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public bool TryGetInt(string key, out int value) => inner.TryGetInt(key, out value);
    public bool TryGetFloat(string key, out float value) => inner.TryGetFloat(key, out value);
    public bool TryGetString(string key, out string value) => inner.TryGetString(key, out value);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();

    public void Save()
    {
        // Taken before the inner save, from the values about to be written. A missing match index
        // or lock flag reads as -1, so an unwritten key can't pass for a real 0 or 1. With
        // teamLockIndex 4 the flag comes from "sel_lockteam4".
        saves.Add((inner.GetFloat("playerCash"), inner.GetInt("tnt_match", -1), inner.GetInt("sel_lockteam" + teamLockIndex, -1)));
        inner.Save();
    }
}

/// <summary>Full time writes the result, the coins and the prize of a match in one save.</summary>
public sealed class FullTimeSaveTests : EngineTest
{
    [Fact]
    public void ATournamentFinalWonIsOneSaveWithResultCoinsAndPrize()
    {
        var store = new SaveCountingStore { teamLockIndex = 4 };
        Prefs.Use(store);
        PtSettings.playerCash = 0f;
        Prefs.SetFloat("playerCash", 0f);
        var final = FullTimeChild.TournamentFinalWon(host);
        var view = new RecordingView();
        var reward = RewardMenu.instance!;
        reward.view = view;
        int finalIndex = PtTournament.tournamentMatch;
        // Drops whatever the set-up saved, so the count starts at the full-time change.
        store.saves.Clear();

        final.SetState(PtMatch.states.fullTime);

        // One write holds the result, the coins (a win and the tournament) and the prize.
        var save = Assert.Single(store.saves);
        // Cash began at 0, so 1250 is what full time paid; the match index has moved one past the
        // final, and 1 marks team 4 as unlocked.
        Assert.Equal((1250f, finalIndex + 1, 1), save);
        Assert.True(PtTournament.IsTournamentDone);
        // The results panel's question only brings the notice; nothing more is unlocked or saved.
        Assert.Empty(view.messages);
        Assert.True(reward.GetReward());
        Assert.Equal("New Team Unlocked", Assert.Single(view.messages).description);
        // Still the one save from full time: GetReward showed its message without writing.
        Assert.Single(store.saves);
    }

    [Fact]
    public void AFriendlyLostWritesNothingAndGivesNoPrize()
    {
        var store = new SaveCountingStore { teamLockIndex = 4 };
        Prefs.Use(store);
        var reward = new SceneObject("Reward Menu").AddComponent<RewardMenu>();
        PtSettings.rewardItem = RewardItem.Team;
        PtSettings.rewardItemIndex = 4;
        var bare = new BareMatch(host);
        bare.left.userControlIndex = 0;
        // The person is on the left with no goals set, so this makes it a 0-1 defeat.
        bare.right.score = 1;
        store.saves.Clear();

        bare.match.SetState(PtMatch.states.fullTime);

        Assert.Empty(store.saves);
        Assert.False(reward.isPlayerWin);
        // The prize was announced for index 4, yet its flag stays 0, where the won final turns it
        // to 1.
        Assert.Equal(0, PtSettings.isTeamLocked[4]);
    }
}
