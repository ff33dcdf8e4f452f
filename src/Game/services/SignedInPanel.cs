
namespace HordeRunner.Game.Services;

/// <summary>The signed-in panel the game-services button opens for a signed-in player: who is signed
/// in, and a way to sign out.</summary>
public class SignedInPanel : Component
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    public Label userText;

    protected override void OnEnable()
    {
        var name = m_GameServices?.userName;
        if (string.IsNullOrEmpty(name)) userText?.SetKey("services.signed_in");
        else userText?.SetKey("services.signed_in_as", TextArg.Plain(name));
    }

    /// <summary>Signing out also hides the panel (the front does it).</summary>
    public void SignOut() => m_GameServices?.LogOut();

    public void Close() => sceneObject.SetActive(false);
}
