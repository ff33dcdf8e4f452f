using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Settings;

public sealed class DataResetTests : IDisposable
{
    /// <summary>
    /// Music starts silent: -80 dB becomes a profile level of -80 / 80 + 1 = 0, which a reset must
    /// leave at 0.
    /// </summary>
    readonly SettingsKit m_Kit = new(-80f, 0f);

    public DataResetTests()
    {
        m_Kit.BootToTitle();
        var p = PlayerData.instance;
        p.SetCoins(1234);
        p.SetPremium(56);
        p.rank = 4;
        p.AddCharacter("Nurse");
        p.InsertScore(9000, 700, "Ada");
        p.tutorialDone = true;
        p.licenceAccepted = true;
        p.masterSFXVolume = 0.5f;
        p.Save();
        m_Kit.OpenSettings();
        m_Kit.host.Click(SettingsKit.Panel + "/DeleteData");
    }

    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// activeInHierarchy also needs the parents to be active, so this means visible on screen and
    /// not merely switched on.
    /// </summary>
    bool ConfirmationShown => m_Kit.host.world.Find("SceneController").Find("PopupCanvas/DeleteConfirmation").activeInHierarchy;

    [Fact]
    public void Confirming_starts_a_new_game_but_keeps_scores_tutorial_terms_and_volumes()
    {
        Assert.True(ConfirmationShown);
        m_Kit.host.Click(SettingsKit.Confirmation + "/Panel/Confirm");
        Assert.False(ConfirmationShown);
        // The same checks run on the profile in memory and on a fresh read of the file, so a reset
        // that was not saved would fail.
        foreach (var p in new[] { PlayerData.instance, m_Kit.Saved() })
        {
            Assert.Equal(0, p.coins);
            Assert.Equal(0, p.premium);
            Assert.Equal(0, p.rank);
            Assert.Equal(new[] { "Kid" }, p.characters);
            Assert.Contains(p.highscores, h => h.name == "Ada" && h.score == 9000);
            Assert.True(p.tutorialDone);
            Assert.True(p.licenceAccepted);
            Assert.Equal(0f, p.musicVolume);
            Assert.Equal(0.5f, p.masterSFXVolume);
        }
    }

    [Fact]
    public void Refusing_changes_nothing()
    {
        var before = File.ReadAllBytes(m_Kit.SavePath);
        m_Kit.host.Click(SettingsKit.Confirmation + "/Panel/Deny");
        Assert.False(ConfirmationShown);
        Assert.Equal(1234, PlayerData.instance.coins);
        Assert.Equal(before, File.ReadAllBytes(m_Kit.SavePath));
    }

    [Fact]
    public void A_question_left_open_does_not_come_back_with_the_exit_or_settings_popups()
    {
        // Closes the pop-up with the question still unanswered.
        SceneController.instance.ClosePopup();
        SceneController.instance.OpenExitPopup();
        m_Kit.host.Step();
        Assert.False(ConfirmationShown);
        SceneController.instance.ClosePopup();
        m_Kit.OpenSettings();
        Assert.False(ConfirmationShown);
        Assert.Equal(1234, PlayerData.instance.coins);
    }
}
