
namespace HordeRunner.Game.Tests.Run;

public class SceneryTests
{
    readonly World m_World = new();

    [Fact]
    public void RandomizeChildenKeepsTheSkeletonAndShowsExactlyOneVariant()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            SharedRandom.current.InitState(seed);
            var template = new SceneObject("Zombie");
            foreach (var n in new[] { "Hips_jnt", "A", "B" }) new SceneObject(n).transform.SetParent(template.transform, false);
            template.AddComponent<RandomizeChilden>().start = 1;
            var copy = m_World.Instantiate(template, Vec3.Zero, Quat.Identity).transform;
            Assert.True(copy.Find("Hips_jnt").sceneObject.activeSelf);
            bool a = copy.Find("A").sceneObject.activeSelf, b = copy.Find("B").sceneObject.activeSelf;
            Assert.True(a ^ b);
            seen.Add(a ? "A" : "B");
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void LightFlickerAveragesTheLastDraws()
    {
        var so = m_World.CreateObject("Lamp");
        var light = so.AddComponent<Light>();
        var flicker = so.AddComponent<LightFlickerEffect>();
        flicker.minIntensity = 0.5f;
        flicker.maxIntensity = 1.5f;
        flicker.smoothing = 3;
        SharedRandom.current.InitState(8);
        var draws = Enumerable.Range(0, 6).Select(_ => SharedRandom.current.Range(0.5f, 1.5f)).ToArray();
        SharedRandom.current.InitState(8);
        for (int i = 0; i < 6; i++)
        {
            m_World.Step(0.02f);
            var window = draws.Skip(Math.Max(0, i - 2)).Take(Math.Min(i + 1, 3));
            Assert.Equal(window.Average(), light.intensity, 4);
        }
    }

    /// <summary>
    /// Draws nothing; having any renderer is what makes the world count as drawn.
    /// </summary>
    sealed class CountingRenderer : IRenderer
    {
        public int width => 1280;
        public int height => 720;
        public void Render(World world) { }
    }

    [Fact]
    public void ShippedCoinsSpinTogetherAtTheirSpeedWhereTheWorldIsDrawnAndStayStillHeadless()
    {
        foreach (bool drawn in new[] { true, false })
        {
            ContentTypes.Register(typeof(GameManager).Assembly);
            var world = new World(drawn ? new Backends { renderer = new CountingRenderer() } : null);
            world.UseContent(new ContentFolder(Application.contentPath));
            var coin = world.content.LoadTemplate("Coin");
            float speed = coin.transform.Find("Model").sceneObject.GetComponent<Spinner>().degreesPerSecond;
            var first = world.Instantiate(coin, Vec3.Zero, Quat.Identity).transform.Find("Model");
            for (int i = 0; i < 7; i++) world.Step(0.02f);
            var second = world.Instantiate(coin, new Vec3(1, 0, 0), Quat.Identity).transform.Find("Model");
            for (int i = 0; i < 13; i++) world.Step(0.02f);
            var a = first.localRotation;
            float expected = drawn ? world.time.time * speed % 360f : 0f;
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(a.W), 0f, 1f)) * MathX.Rad2Deg;
            Assert.Equal(Math.Min(expected, 360f - expected), angle, 2);
            Assert.Equal(a, second.localRotation);
        }
    }

    [Fact]
    public void CloudsDriftLeftTwoUnitsPerSecond()
    {
        var cloud = m_World.CreateObject("Cloud");
        cloud.AddComponent<CloudsPosition>();
        for (int i = 0; i < 50; i++) m_World.Step(0.02f);
        Assert.Equal(-2f, cloud.transform.position.X, 3);
    }

    [Fact]
    public void WorldCurverSweepsSidewaysOnlyWhileARunIsOn()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        var curver = run.world.CreateObject("Curver");
        // Kept off until the strengths are set, so the component is first enabled with them.
        curver.SetActive(false);
        var c = curver.AddComponent<WorldCurver>();
        c.curveStrength = 0.3f;
        c.curveHorizontalStrength = 2f;
        curver.SetActive(true);
        var globals = RenderScene.For(run.world).globals;
        run.LoadLevel();
        run.Step(100);
        Assert.Equal(-2f, globals.Get("_CurveHorizontalStrength"), 3);
        Assert.Equal(0.3f, globals.Get("_CurveStrength"), 3);

        run.manager.StartTask(run.manager.Begin());
        // Half the sweep brings the curve from -2 to the middle, and the next 25 s to full
        // strength.
        run.Step(1250); // 25 s
        Assert.Equal(0f, globals.Get("_CurveHorizontalStrength"), 1);
        run.Step(1250);
        Assert.Equal(2f, MathF.Abs(globals.Get("_CurveHorizontalStrength")), 1);
        curver.SetActive(false);
        Assert.Equal(0f, globals.Get("_CurveStrength"));
    }
}
