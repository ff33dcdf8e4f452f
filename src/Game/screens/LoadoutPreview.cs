using System.Collections;

namespace HordeRunner.Game.Screens;

/// <summary>The chosen character in 3D on the menu's runner panel: a copy of its model idles in a rig
/// away from the street, and the rig's camera (which draws the "UI" layer only) paints it into the
/// picture the panel shows. The copy follows the profile's character and accessory; the camera draws
/// only while the menu is up.</summary>
public sealed class LoadoutPreview : Component
{
    [Dependency(optional = true)] readonly GameManager m_GameManager;
    [Dependency] readonly PlayerData m_Profile;
    public SceneObject characterContainer;
    [Required] public Camera previewCamera;
    /// <summary>Degrees the model is turned towards the camera, and how far it sways either side.</summary>
    public float facing = 172f;
    public float sway = 8f;

    SceneObject m_Model;
    string m_ShownName;
    int m_ShownAccessory = int.MinValue;
    bool m_Loading;
    float m_Time;
    int m_UiLayer;

    /// <summary>The model on show (null until the first one is in), and whose it is.</summary>
    public SceneObject model => m_Model;
    public string shownName => m_ShownName;

    protected override void OnCreate() => m_UiLayer = LayerMask.NameToLayer("UI");

    protected override void FrameTick()
    {
        bool inMenu = m_GameManager?.topState is LoadoutState;
        if (previewCamera != null && previewCamera.enabled != inMenu) previewCamera.enabled = inMenu;
        if (!inMenu) return;
        var profile = m_Profile;
        if (profile == null || !CharacterDatabase.loaded) return;
        int i = profile.usedCharacter;
        string wanted = i >= 0 && i < profile.characters.Count ? profile.characters[i] : null;
        if (wanted != null && wanted != m_ShownName && !m_Loading) StartTask(Load(wanted));
        if (m_Model == null) return;
        if (profile.usedAccessory != m_ShownAccessory)
        {
            m_ShownAccessory = profile.usedAccessory;
            m_Model.GetComponent<Character>()?.SetupAccesory(m_ShownAccessory);
        }
        m_Time += Time.unscaledDeltaTime;
        m_Model.transform.localRotation = MathX.Euler(0f, facing + sway * MathF.Sin(m_Time * 0.6f), 0f);
    }

    IEnumerator Load(string characterName)
    {
        m_Loading = true;
        var op = world.assets.InstantiateAsync(characterName, Vec3.Zero, Quat.Identity);
        yield return op;
        m_Loading = false;
        var copy = op.result;
        if (copy == null)
        {
            Log.Warning("Unable to load character " + characterName + ".");
            m_ShownName = characterName;
            yield break;
        }
        Helpers.SetRendererLayerRecursive(copy, m_UiLayer);
        copy.transform.SetParent(characterContainer != null ? characterContainer.transform : transform, false);
        copy.transform.localPosition = Vec3.Zero;
        if (m_Model != null) world.assets.Release(m_Model);
        m_Model = copy;
        m_ShownName = characterName;
        m_ShownAccessory = int.MinValue;
    }
}
