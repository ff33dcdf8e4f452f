using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.App;

/// <summary>The shipped loading curtain fades as a plain sheet: while it is part see-through (falling
/// over the menu or lifting off it) none of its words or its bar show over the screen behind.</summary>
public sealed class CurtainFadeTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void Falling_and_lifting_the_curtain_shows_only_its_background_until_it_is_whole()
    {
        var sc = SceneController.instance;
        var canvas = sc.loaderCanvas;
        int between = 0, whole = 0;
        sc.ShowLoader();
        for (int frame = 0; frame < 600 && !(whole > 0 && !canvas.activeSelf); frame++)
        {
            if (sc.faded && frame > 5) sc.SetSceneInitializeProgress(1f);
            m_Kit.host.Step();
            if (!canvas.activeSelf) continue;
            float alpha = sc.loaderImage.alpha;
            var shown = canvas.GetComponentsInChildren<Label>().Where(l => l.sceneObject.activeInHierarchy).Select(l => l.sceneObject.name).ToList();
            if (alpha is > 0.02f and < 0.98f)
            {
                between++;
                Assert.True(shown.Count == 0, $"at {alpha:0.00} the curtain shows {string.Join(", ", shown)} over the menu");
                Assert.False(canvas.Find("Bar").activeInHierarchy, $"at {alpha:0.00} the loading bar shows over the menu");
            }
            else if (alpha >= 0.999f && shown.Count > 0) whole++;
        }
        Assert.True(between > 4, "the curtain never faded");
        Assert.True(whole > 0, "the whole curtain never showed its words");
        Assert.False(canvas.activeSelf, "the curtain did not lift");
    }
}
