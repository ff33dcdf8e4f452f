using System.Collections;

namespace HordeRunner.Game.Store;

/// <summary>The character shop: the grid, and the chosen character as a live model drawn on the "UI"
/// layer by the preview camera into a picture on the screen, with its name and description.</summary>
public class CharacterShopUI : Component
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly ProfileSaves m_Saves;
    static readonly Quat k_FlippedYAxisRotation = MathX.Euler(new Vec3(0, 200, 0));

    public NewShopCharacterList characterList;
    public SceneObject characterContainer;
    public SceneObject shadowContainer;
    public Label charNameDisplay;
    public Label charDescDisplay;

    protected SceneObject m_Character;
    protected int k_UILayer;
    protected bool m_IsLoadingCharacter;
    /// <summary>
    /// The name whose model is on stage, and the latest one asked for. They differ while a load is
    /// running and after one has failed.
    /// </summary>
    string m_ShownName, m_WantedName;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added; the event is
    /// static, so a subscription left behind would keep calling into a destroyed screen.
    /// </summary>
    Action m_OnSaved;

    public SceneObject previewModel => m_Character;
    public string shownCharacter => m_ShownName;
    public bool isLoadingCharacter => m_IsLoadingCharacter;

    internal static string CharacterInUse(PlayerData p) => ShopUI.CharacterInUse(p);

    protected override void OnFirstFrame()
    {
        shadowContainer?.SetActive(false);
        if (characterContainer != null)
            foreach (var t in characterContainer.transform.children.ToArray()) world.Destroy(t.sceneObject);
        k_UILayer = LayerMask.NameToLayer("UI");
        TaskHandler.StartStaticTask(CharacterDatabase.LoadDatabase());
        EngineAnalytics.service.StoreOpened(ShopPurchase.Soft);
        var p = m_Profile;
        var services = m_GameServices;
        if (services != null)
            services.SendStats("character_shop_open", new[]
            {
                AnalyticsParam.Text("username", services.userName ?? ""),
                AnalyticsParam.Int("coins", p.coins),
                AnalyticsParam.Int("premium", p.premium),
                AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
                AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, CharacterInUse(p)),
            });
        // A balance changed on this screen (a reward) re-checks the button at once.
        m_OnSaved = () => { characterList?.Refresh(); characterList?.ChangeButton(); };
        m_Saves.saved += m_OnSaved;
        StartTask(OpenGrid());
    }

    protected override void OnDestroyed()
    {
        if (m_OnSaved != null) m_Saves.saved -= m_OnSaved;
        m_OnSaved = null;
    }

    IEnumerator OpenGrid()
    {
        characterList?.Clear();
        while (!CharacterDatabase.loaded) yield return null;
        characterList?.Open();
        m_SceneController?.SetSceneInitializeProgress(1);
    }

    public void ChangeDisplayCharacterByName(string characterName)
    {
        m_WantedName = characterName;
        StartTask(LoadCharacter(characterName));
    }

    public void CloseScene() => m_SceneController?.LoadPrevious();

    IEnumerator LoadCharacter(string characterName)
    {
        shadowContainer?.SetActive(false);
        // One load at a time; the one running picks up the latest choice when it ends.
        if (m_IsLoadingCharacter) yield break;
        m_IsLoadingCharacter = true;
        while (characterName != null)
        {
            yield return Show(characterName);
            // If B and then C are pressed while A loads, m_WantedName is C when A ends, so C loads
            // next and B is skipped. The second test stops a failed load from being retried for
            // ever: the wanted name still differs from the shown one, but equals the name just
            // tried.
            characterName = m_WantedName != m_ShownName && m_WantedName != characterName ? m_WantedName : null;
        }
        m_IsLoadingCharacter = false;
    }

    IEnumerator Show(string characterName)
    {
        var c = CharacterDatabase.GetCharacter(characterName);
        if (c == null)
        {
            Log.Warning("Unable to find character " + characterName + " in the catalogue.");
            yield break;
        }
        if (characterContainer != null)
        {
            var pos = characterContainer.transform.position;
            characterContainer.transform.position = new Vec3(0, pos.Y, pos.Z);
        }
        var op = world.assets.InstantiateAsync(characterName, Vec3.Zero, Quat.Identity);
        yield return op;
        var copy = op.result;
        if (copy == null)
        {
            Log.Warning("Unable to load character " + characterName + ".");
            yield break;
        }
        Helpers.SetRendererLayerRecursive(copy, k_UILayer);
        if (characterContainer != null) copy.transform.SetParent(characterContainer.transform, false);
        copy.transform.rotation = k_FlippedYAxisRotation;
        if (m_Character != null) world.assets.Release(m_Character);
        m_Character = copy;
        m_ShownName = characterName;
        // The shop shows the runner as it is, without accessories it may not own.
        copy.GetComponent<Character>()?.SetupAccesory(-1);
        var animator = copy.GetComponent<Character>()?.animator ?? copy.GetComponent<Animator>();
        if (animator != null)
        {
            animator.applyRootMotion = true;
            animator.SetInteger("ShopIdleIndex", c.animIdleIndex);
            animator.SetTrigger("ShopIdle");
        }
        charNameDisplay?.SetKeyOr(c.nameKey, c.characterName);
        charDescDisplay?.SetKeyOr(c.descriptionKey, c.description);
        copy.transform.localPosition = new Vec3(1000, 0, 0);
        yield return Wait.EndOfFrame;
        if (copy.isDestroyed) yield break;
        copy.transform.localPosition = Vec3.Zero;
    }
}
