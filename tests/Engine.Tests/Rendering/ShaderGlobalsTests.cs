
namespace HordeRunner.Engine.Tests.Rendering;

public class ShaderGlobalsTests
{
    [Fact]
    public void Values_set_by_name_or_id_are_read_back_and_belong_to_their_world()
    {
        var a = new World();
        int id = Shader.PropertyToID("_CurveStrength");
        Assert.Equal(id, Shader.PropertyToID("_CurveStrength"));
        Assert.NotEqual(id, Shader.PropertyToID("_BlinkingValue"));
        Shader.SetGlobalFloat(id, 0.003f);
        Shader.SetGlobalFloat("_BlinkingValue", 1f);
        Assert.Equal(0.003f, Shader.GetGlobalFloat("_CurveStrength"));
        Assert.Equal(1f, RenderScene.For(a).globals.Get(Shader.PropertyToID("_BlinkingValue")));

        var b = new World();   // now the current world
        Assert.Equal(0f, Shader.GetGlobalFloat("_CurveStrength"));
        // The same id holds a different value in each world: -2 here must leave 0.003 in the
        // first.
        Shader.SetGlobalFloat("_CurveStrength", -2f);
        Assert.Equal(0.003f, RenderScene.For(a).globals.Get(id));
        Assert.Equal(-2f, RenderScene.For(b).globals.Get(id));
        Assert.Equal(0f, Shader.GetGlobalFloat("_NeverSet"));
    }

    [Fact]
    public void Settings_belong_to_the_world_and_renderers_leave_the_list_when_disabled()
    {
        var world = new World();
        RenderSettings.current.fog = true;
        RenderSettings.current.fogEndDistance = 80f;
        Assert.True(RenderSettings.For(world).fog);
        // The world built here becomes the current one, so the rest of the test goes through the
        // scene fetched for the first world.
        Assert.False(RenderSettings.For(new World()).fog);

        var scene = RenderScene.For(world);
        var objs = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            objs[i] = world.CreateObject("r" + i);
            objs[i].AddComponent<MeshRenderer>().mesh = MeshBuilder.Cube();
        }
        Assert.Equal(3, scene.renderers.Count);
        // A renderer can leave the list through its object or through its own enabled flag, and
        // both ways must be reversible.
        objs[0].SetActive(false);
        Assert.Equal(2, scene.renderers.Count);
        Assert.DoesNotContain(objs[0].GetComponent<MeshRenderer>(), scene.renderers);
        objs[2].GetComponent<MeshRenderer>().enabled = false;
        Assert.Single(scene.renderers);
        Assert.Same(objs[1].GetComponent<MeshRenderer>(), scene.renderers[0]);
        objs[0].SetActive(true);
        objs[2].GetComponent<MeshRenderer>().enabled = true;
        Assert.Equal(3, scene.renderers.Count);
        world.Destroy(objs[1]);
        // The check on a destroyed renderer is made after a step, so the test does not require
        // Destroy to act on the list at once.
        world.Step(0.016f);
        Assert.Equal(2, scene.renderers.Count);
        Assert.DoesNotContain(objs[1].GetComponent<MeshRenderer>(), scene.renderers);
    }
}
