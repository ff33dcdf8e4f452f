namespace HordeRunner.Game.Store;

/// <summary>The premium tab makes no rows: the premium screen inside it builds its own.</summary>
public class ShopPremiumList : ShopList
{
    public override void Populate() => m_RefreshCallback = static () => { };
}
