
namespace HordeRunner.Game.Tests.Screens.Loadout;

/// <summary>The shipped menu shows the chosen character in 3D on its runner panel: a model idling in
/// the picture the panel holds, following the chosen character and accessory, while the street view
/// in the middle of the menu no longer has the runner in it.</summary>
public sealed class LoadoutPreviewTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    LoadoutPreview preview => m_Menu.host.world.FindFirst<LoadoutPreview>();

    void WaitFor(string name) => m_Menu.host.StepUntil(() => preview.shownName == name && preview.model != null, 3, name + " on the panel");

    [Fact]
    public void The_runner_panel_shows_the_chosen_character_idling_in_3d_and_follows_the_choice()
    {
        m_Menu.SkipTutorial();
        WaitFor("Kid");
        var picture = m_Menu.Ui<CameraImage>("LeftPanel/Character/Model");
        var cam = preview.previewCamera;
        Assert.Same(cam, picture.source);
        Assert.True(cam.enabled && cam.targetTexture != null);
        int ui = 1 << LayerMask.NameToLayer("UI");
        Assert.Equal(ui, cam.cullingMask);
        // The picture sits on the panel, between its heading and the runner's name.
        var panel = m_Menu.Ui<UIRect>("LeftPanel").screenRect;
        var shown = picture.GetComponent<UIRect>().screenRect;
        var name = m_Menu.Ui<UIRect>("LeftPanel/Character/Name").screenRect;
        Assert.True(shown.x >= panel.x && shown.xMax <= panel.xMax && shown.y >= panel.y && shown.yMax <= name.y + 1, $"{shown} on {panel}");

        // The model stands in front of the camera, whole, drawn by it alone.
        var model = preview.model;
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(LayerMask.NameToLayer("UI"), r.sceneObject.layer));
        var main = Camera.GetMain(m_Menu.host.world);
        Assert.Equal(0, main.cullingMask & ui);
        var feet = model.transform.position - cam.transform.position;
        Assert.InRange(Vec3.Dot(feet, cam.transform.forward), 2f, 6f);
        // Idling: turned towards the camera and swaying.
        var before = model.transform.rotation;
        m_Menu.host.StepSeconds(1f);
        Assert.True(Vec3.Dot(model.transform.forward, -cam.transform.forward) > 0.8f, "faces the player");
        Assert.True(Quat.Dot(before, model.transform.rotation) < 0.99999f, "stands stock still");
        var state = model.GetComponent<HordeRunner.Game.Characters.Character>().animator.GetCurrentStateInfo(0).shortNameHash;
        Assert.Contains(state, new[] { Animator.StringToHash("Idle"), Animator.StringToHash("IdleCheer") });

        // The street in the middle is seen from just ahead of the runner: he is on the panel only.
        var live = main.liveRig;
        var runner = TrackManager.instance.characterController.transform.position;
        live.GetShakenPlacement(out var eye, out var look);
        Assert.True(Vec3.Dot(runner + MathX.Up - eye, MathX.Rotate(look, MathX.Forward)) < 0, "the street view still shows the runner");

        // Another character and an accessory are shown as they are chosen.
        m_Menu.profile.characters.Add("Ranger");
        m_Menu.profile.AddAccessory("Ranger:Hat");
        m_Menu.loadout.ChangeCharacter(1);
        WaitFor("Ranger");
        var ranger = preview.model.GetComponent<HordeRunner.Game.Characters.Character>();
        m_Menu.host.StepUntil(() => m_Menu.profile.usedAccessory >= 0 || m_Menu.Ui("LeftPanel/AccessorySelect").activeSelf, 3, "the accessory selector");
        m_Menu.Click("LeftPanel/AccessorySelect/Next");
        m_Menu.host.Step(2);
        Assert.True(m_Menu.profile.usedAccessory >= 0);
        Assert.True(ranger.accessories[m_Menu.profile.usedAccessory].sceneObject.activeSelf, "the chosen accessory is worn on the panel");
        Assert.True(model.isDestroyed, "the first model is left standing");

        // A run: the picture is no longer drawn.
        m_Menu.Click("Run");
        m_Menu.host.Step(3);
        Assert.False(cam.enabled);
        Assert.True(Vec3.Dot(TrackManager.instance.characterController.transform.position + MathX.Up - main.liveRig.transform.position, main.liveRig.transform.forward) > 0, "the countdown shows the runner");
    }
}
