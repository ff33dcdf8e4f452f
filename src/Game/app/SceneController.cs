using System.Collections;

namespace HordeRunner.Game.App;

/// <summary>The one persistent scene controller: moves between scenes behind the loading curtain,
/// lifts it when a scene reports it is ready, and handles the back key and the pop-ups.</summary>
[WorldService]
public partial class SceneController : Component
{
    public enum Scenes { Start = 0, Main = 1, Shop = 2, Characters = 3, Premium = 4, None = 5 }

    public static SceneController instance => FrontDoor.Live<SceneController>();

    public FadeGroup loaderImage;
    public Loader loader;
    /// <summary>
    /// The two shares of the bar: at 0.5 each, a load at 60% shows 0.3, and a loaded scene that is
    /// half prepared shows 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    public float scenePrc = 0.5f;
    public float initializePrc = 0.5f;
    public float loaderAnimationTime = 0.4f;
    public bool sceneInitialized;
    public float loadedProgress;
    bool m_Faded;
    public SceneObject loaderCanvas;
    public SceneObject canvas;
    public SceneObject exitConfirmationPopup;
    public SettingPopup settingsPopup;
    [Authored] Scenes m_PreviousScene = Scenes.Main;
    [Authored] Scenes m_CurrentScene = Scenes.Main;

    public bool faded => m_Faded;
    public bool isMain => m_CurrentScene == Scenes.Main;
    public Scenes currentScene => m_CurrentScene;
    public Scenes previousScene => m_PreviousScene;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            // The registered controller wins; a later copy goes before it touches the curtain or
            // the registry.
            world.Destroy(sceneObject);
            return;
        }
        world.services.Set(this);
        if (Enum.TryParse<Scenes>(world.scenes.activeSceneName, out var current)) m_CurrentScene = current;
        else Log.Warning($"SceneController created in scene '{world.scenes.activeSceneName}', which is not one of the game's scenes.");
        if (loaderCanvas != null)
        {
            loaderCanvas.SetActive(true);
            loader = loaderCanvas.GetComponentInChildren<Loader>(true);
            loaderImage = loaderCanvas.GetComponentInChildren<FadeGroup>(true);
        }
        if (loaderImage != null) loaderImage.alpha = 1f;
        StartTask(HideLoaderWhenSceneInitialized());
        world.KeepAcrossScenes(sceneObject);
    }

    protected override void OnDestroyed()
    {
        world.services.Clear(this);
    }

    public void Load(Scenes scene)
    {
        m_PreviousScene = m_CurrentScene;
        m_CurrentScene = scene;
        FadeToScene(scene.ToString());
    }

    public void LoadAsync(Scenes scene) => Load(scene);

    public void LoadPrevious()
    {
        Load(m_PreviousScene);
        // Load has just stored the scene being left here. Overwriting it makes a second step back
        // end in Main instead of bouncing: Shop, Characters, back to Shop, then Main.
        m_PreviousScene = Scenes.Main;
    }

    public void BackToMain()
    {
        // Set first, so Load records Main as the previous scene too, not the one being left.
        m_CurrentScene = Scenes.Main;
        Load(Scenes.Main);
    }

    public void FadeToScene(string sceneName)
    {
        loadedProgress = 0;
        // Cleared before the fade, or the waiting task would take the old scene's report and lift
        // the curtain at once.
        sceneInitialized = false;
        loader?.SetValue(0);
        loaderCanvas?.SetActive(true);
        FadeCurtain(1f, () => StartTask(LoadAsyncGame(sceneName)));
    }

    public void ShowLoader()
    {
        // No scene is loaded here, so the bar starts at scenePrc, and the curtain waits for a new
        // report.
        SetSceneInitializeProgress(0);
        m_Faded = false;
        loaderCanvas?.SetActive(true);
        FadeCurtain(1f, () =>
        {
            m_Faded = true;
            StartTask(HideLoaderWhenSceneInitialized());
        });
    }

    public void SetSceneInitializeProgress(float progress)
    {
        loadedProgress = scenePrc + initializePrc * progress;
        loader?.SetValue(loadedProgress);
        sceneInitialized = progress >= 1f;
    }

    public void SceneInitialized() { }

    IEnumerator HideLoaderWhenSceneInitialized()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (world.fatalError != null) { ShowFatalError(); yield break; }
            loader?.SetValue(loadedProgress);
            if (!sceneInitialized) continue;
            m_Faded = false;
            // The canvas goes off only when the fade ends; earlier, the curtain would vanish at
            // once.
            FadeCurtain(0f, () => loaderCanvas?.SetActive(false));
            yield break;
        }
    }

    IEnumerator LoadAsyncGame(string sceneName)
    {
        StartTask(HideLoaderWhenSceneInitialized());
        var op = world.scenes.LoadSceneAsync(sceneName);
        // A failed load ends the loop too; the curtain then stays until a report comes or
        // world.fatalError is set.
        while (op.progress < 1f && !op.failed)
        {
            yield return Wait.EndOfFrame;
            loadedProgress = op.progress * scenePrc;
        }
    }

    // Loading has ended for good: the curtain stays up and says why.
    void ShowFatalError()
    {
        loaderCanvas?.SetActive(true);
        if (loaderImage != null) loaderImage.alpha = 1f;
        ShowCurtainWords(true);
        loader?.ShowError(world.fatalError);
    }

    /// <summary>Curtain fades run on unscaled time so a paused game can still change scenes.</summary>
    void FadeCurtain(float to, Action done)
    {
        if (loaderImage == null) { done(); return; }
        // A lifting curtain lets clicks through to the screen that shows through it; a falling one
        // stops them at once.
        loaderImage.blocksRaycasts = to > 0f;
        // Only the plain curtain fades: its words and pictures are there while it is whole, so no
        // "Loading" or bar shows half-seen over the buttons of the screen behind.
        ShowCurtainWords(loaderImage.alpha >= 1f && to >= 1f);
        loaderImage.TweenAlpha(to, loaderAnimationTime).SetUnscaled().OnComplete(() =>
        {
            if (to >= 1f) ShowCurtainWords(true);
            done();
        });
    }

    /// <summary>Everything on the curtain but its background.</summary>
    void ShowCurtainWords(bool show)
    {
        if (loaderCanvas == null) return;
        var t = loaderCanvas.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.name == k_CurtainBackground) continue;
            if (child.activeSelf != show) child.SetActive(show);
        }
    }

    const string k_CurtainBackground = "Background";
}
