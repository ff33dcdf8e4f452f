using HordeRunner.Game.Tests.Screens;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Rewards;

/// <summary>The coins-for-a-video button on the shipped menu and summary, and as a template other
/// screens can carry.</summary>
public sealed class RewardedAdButtonTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public RewardedAdButtonTests() => m_Menu.SkipTutorial();
    public void Dispose() => m_Menu.Dispose();

    HordeRunner.Engine.Core.SceneObject Button => m_Menu.Ui("RewardedAdButton");
    Support.GameTestHost Host => m_Menu.host;

    /// <summary>
    /// Raises the reward, if any, before the close, then runs two seconds so that the outcome is
    /// handled before the coins are compared.
    /// </summary>
    void Watch(string placement, bool paid)
    {
        if (paid) Host.ads.RaiseRewarded(placement);
        Host.ads.RaiseClosed();
        Host.StepSeconds(2f);
    }

    /// <summary>Another copy of the template on the menu, as the shop screens carry it.</summary>
    RewardedAdButtonController AddCopy(string adType, bool active = true)
    {
        // The placement and the active state are set before the step, because an active button
        // sets itself up on its first frame. A hidden copy passes this step without being set up.
        var template = Host.world.content.LoadTemplate("rewardedAdButton");
        var copy = Host.world.Instantiate(template, m_Menu.canvas.transform);
        var c = copy.GetComponent<RewardedAdButtonController>();
        c.adType = adType;
        copy.SetActive(active);
        Host.Step();
        return c;
    }

    /// <summary>
    /// The second round ends without a reward, so the close alone must pay nothing, even right
    /// after a paid video.
    /// </summary>
    [Fact]
    public void The_menu_button_pays_five_hundred_coins_once_per_watched_video()
    {
        Assert.True(Button.activeSelf);
        Assert.Equal("+500", m_Menu.Ui<Label>("RewardedAdButton/Reward").text);
        int coins = m_Menu.profile.coins;
        m_Menu.Click("RewardedAdButton");
        Assert.Contains("showRewarded:rewardedVideo", Host.ads.calls);
        Watch("rewardedVideo", paid: true);
        Assert.Equal(coins + 500, m_Menu.profile.coins);
        // A late second outcome of the same video pays nothing more.
        Host.ads.RaiseRewarded("rewardedVideo");
        Host.ads.RaiseClosed();
        Host.Step();
        Assert.Equal(coins + 500, m_Menu.profile.coins);

        m_Menu.Click("RewardedAdButton");
        Watch("rewardedVideo", paid: false);
        Assert.Equal(coins + 500, m_Menu.profile.coins);
    }

    /// <summary>
    /// Zero and negative remote values fall back to 500, and 750 is used as given. The text and the
    /// payment are both checked, since they have to agree.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(-3, 500)]
    [InlineData(750, 750)]
    public void The_reward_comes_from_the_remote_value_when_it_is_positive(int remote, int paid)
    {
        Host.remote.values["RewardedAdReward"] = remote;
        Host.remote.Complete();
        // A new copy is made after the remote values are complete, so its set-up sees them.
        var c = AddCopy("rewardedVideo");
        Assert.Equal("+" + paid, c.textValue.text);
        int coins = m_Menu.profile.coins;
        c.UserChoseToWatchRewardedAd();
        Watch("rewardedVideo", paid: true);
        Assert.Equal(coins + paid, m_Menu.profile.coins);
    }

    [Fact]
    public void The_button_hides_without_a_video_and_comes_back_with_one()
    {
        Host.ads.RaiseAvailability(false);
        Assert.False(Button.activeSelf);
        Host.ads.RaiseAvailability(true);
        Assert.True(Button.activeSelf);

        // No video at the press: answered, nothing paid, and the next video pays as usual.
        int coins = m_Menu.profile.coins;
        // No availability event is raised, so the button is still shown and the press meets a
        // missing video. The controller is called directly to reach that case.
        Host.ads.available = false;
        Button.GetComponent<RewardedAdButtonController>().UserChoseToWatchRewardedAd();
        Host.Step(3);
        Assert.Equal(coins, m_Menu.profile.coins);
        // The wait must end here although no video was shown; the next press then has to pay the
        // normal 500.
        Assert.False(Button.GetComponent<RewardedAdButtonController>().waitingForVideo);
        Host.ads.available = true;
        m_Menu.Click("RewardedAdButton");
        Watch("rewardedVideo", paid: true);
        Assert.Equal(coins + 500, m_Menu.profile.coins);
    }

    /// <summary>
    /// The first row gives both buttons the same placement, so the placement alone cannot tell
    /// which was pressed. The coins must rise by 500, not by 1000.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo")]
    [InlineData("rewardedVideoShop")]
    public void Of_two_buttons_on_one_screen_only_the_one_pressed_pays(string secondPlacement)
    {
        var second = AddCopy(secondPlacement);
        int coins = m_Menu.profile.coins;
        second.UserChoseToWatchRewardedAd();
        Assert.Contains("showRewarded:" + secondPlacement, Host.ads.calls);
        Watch(secondPlacement, paid: true);
        Assert.Equal(coins + 500, m_Menu.profile.coins);
    }

    /// <summary>
    /// Showing the copy has to do the whole set-up: the text changes from the authored +500 to
    /// +750, and availability events then hide and show it.
    /// </summary>
    [Fact]
    public void A_button_authored_hidden_sets_up_when_it_is_shown()
    {
        Host.remote.values["RewardedAdReward"] = 750;
        Host.remote.Complete();
        var c = AddCopy("rewardedVideoShop", active: false);
        // Still the authored text while hidden; set up on its first shown frame.
        Assert.Equal("+500", c.textValue.text);
        c.sceneObject.SetActive(true);
        Host.Step();
        Assert.Equal("+750", c.textValue.text);
        Host.ads.RaiseAvailability(false);
        Assert.False(c.sceneObject.activeSelf);
        // The button is inactive at this point, so it has to go on receiving availability events
        // while hidden, or it could not come back.
        Host.ads.RaiseAvailability(true);
        Assert.True(c.sceneObject.activeSelf);
        int coins = m_Menu.profile.coins;
        c.UserChoseToWatchRewardedAd();
        Watch("rewardedVideoShop", paid: true);
        Assert.Equal(coins + 750, m_Menu.profile.coins);
    }
}

/// <summary>The same button on the run's summary screen.</summary>
public sealed class SummaryRewardedAdButtonTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// Pays the same 500 under the same placement as on the menu, in the setting of a finished run.
    /// </summary>
    [Fact]
    public void The_summary_offers_coins_for_a_video_beside_the_coin_tripling()
    {
        m_Kit.StartRun();
        m_Kit.character.coins = 12;
        m_Kit.DieToSummary();
        var button = m_Kit.Summary("RewardedAdButton");
        Assert.True(button.activeInHierarchy);
        // Read after the summary is reached, so anything the run added to the profile by then is
        // already counted and the difference is the video's reward alone.
        int coins = m_Kit.profile.coins;
        m_Kit.host.Click("GameOverCanvas/RewardedAdButton");
        Assert.Contains("showRewarded:rewardedVideo", m_Kit.host.ads.calls);
        m_Kit.host.ads.RaiseRewarded("rewardedVideo");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.Step();
        Assert.Equal(coins + 500, m_Kit.profile.coins);
        // The coin-tripling offer is another placement and is still open.
        Assert.True(m_Kit.Summary("MultiplySection/AddButton").activeSelf);
    }
}
