
namespace HordeRunner.Game.Tests.Store;

/// <summary>The coins-for-a-video button of the shipped premium tab asks for the shop's own
/// placement and pays for it once.</summary>
public sealed class ShopRewardedAdButtonTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void The_premium_tab_pays_coins_for_a_watched_shop_video()
    {
        m_Kit.Profile(coins: 40, premium: 0);
        ShopUI.FORCE_TAB = ShopUI.PREMIUM_TAB;
        m_Kit.Open("Shop");
        var button = m_Kit.world.FindAll<RewardedAdButtonController>().Single(b => b.sceneObject.activeInHierarchy);
        Assert.Equal(AdMediationController.AdType.REWARDED_VIDEO_SHOP, button.adType);

        m_Kit.host.ClickAt(button.GetComponent<UIRect>().screenRect.center);
        m_Kit.host.Step(2);
        Assert.Contains("showRewarded:" + AdMediationController.AdType.REWARDED_VIDEO_SHOP, m_Kit.host.ads.calls);
        m_Kit.host.ads.RaiseRewarded(AdMediationController.AdType.REWARDED_VIDEO_SHOP);
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.StepSeconds(1f);
        Assert.Equal(40 + button.k_AdRewardCoins, PlayerData.instance.coins);
        Assert.Equal(40 + button.k_AdRewardCoins, m_Kit.Saved().coins);
    }
}
