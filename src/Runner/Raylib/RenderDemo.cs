using System.Diagnostics;
using EColor = HordeRunner.Engine.Numerics.Color;
using Mesh = HordeRunner.Engine.Rendering.Mesh;
using Material = HordeRunner.Engine.Rendering.Material;
using Camera = HordeRunner.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>A small street built in code to look at the renderer in a real window:
/// `--frames N`, `--screenshot FILE`, `--uncapped` (no 60 fps cap, to measure frame cost).</summary>
public static class RenderDemo
{
    /// <summary>
    /// Moves its object along +z with no check for obstacles, so the hero passes through whatever
    /// stands in the middle lane. Starting at z = 2, the default 240 frames of 1/60 second carry it
    /// 28 units, to about z = 30.
    /// </summary>
    sealed class Runner : Component
    {
        public float speed = 7f;
        protected override void FrameTick() => transform.position += new Vec3(0f, 0f, speed * Time.deltaTime);
    }

    public static int Run(string[] args)
    {
        int frames = 240;
        string shot = "render-demo.png";
        bool uncapped = false, fog = true;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--uncapped") uncapped = true;
            else if (args[i] == "--no-fog") fog = false;
        }
        if (!RaylibWindow.Open(1280, 720, out var error)) { Console.Error.WriteLine(error); return 3; }
        if (uncapped) RL.SetTargetFPS(0);

        var renderer = new RaylibRenderer();
        var world = new World(new HordeRunner.Engine.Devices.Backends { renderer = renderer, input = new RaylibInput() });
        int boxes = Build(world, fog);
        var times = new double[frames];
        var submit = new double[frames];
        var clock = Stopwatch.StartNew();
        long allocated = 0;
        for (int f = 0; f < frames && !world.input.closeRequested; f++)
        {
            if (f == frames - 1) { allocated = GC.GetAllocatedBytesForCurrentThread() - allocated; renderer.RequestScreenshot(shot); }
            if (f == 60) allocated = GC.GetAllocatedBytesForCurrentThread();
            long t0 = clock.ElapsedTicks;
            world.Step(1f / 60f);
            times[f] = (clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency;
            submit[f] = renderer.lastSubmitMs;
        }
        var steady = times.AsSpan(Math.Min(30, frames / 2)).ToArray();
        Array.Sort(steady);
        var cpu = submit.AsSpan(Math.Min(30, frames / 2)).ToArray();
        Array.Sort(cpu);
        double cpuMedian = cpu.Length > 0 ? cpu[cpu.Length / 2] : 0;
        double median = steady.Length > 0 ? steady[steady.Length / 2] : 0, p95 = steady.Length > 0 ? steady[(int)(steady.Length * 0.95)] : 0;
        Console.WriteLine($"render demo: {boxes} boxes, {frames} frames, median {median:0.00} ms, 95th {p95:0.00} ms (building and submitting the draw: median {cpuMedian:0.00} ms), " +
                          $"{renderer.lastDrawCalls} draw calls, {renderer.lastVertices} vertices, {allocated} bytes allocated from frame 60 until the screenshot frame");
        renderer.Dispose();
        RaylibWindow.Close();
        return 0;
    }

    /// <summary>
    /// The result counts Box calls alone: 1400 for the ground, 360 for the houses and 135 for the
    /// obstacles, 1895 in all. Zombie bodies, coins and the hero go straight to Add and are not in
    /// it.
    /// </summary>
    static int Build(World world, bool fog)
    {
        var s = RenderSettings.For(world);
        s.fog = fog;
        s.fogColor = new EColor(0.78f, 0.86f, 0.93f);
        s.fogStartDistance = 15f;
        s.fogEndDistance = 110f;
        Shader.SetGlobalFloat("_CurveStrength", 0.0018f);
        Shader.SetGlobalFloat("_CurveHorizontalStrength", 0.0012f);
        Shader.SetGlobalFloat("_BlinkingValue", 0f);

        var box = MeshBuilder.Cube(1f);
        var road = new[] { new Material(new EColor(0.36f, 0.37f, 0.40f)), new Material(new EColor(0.42f, 0.43f, 0.46f)) };
        var kerb = new Material(new EColor(0.80f, 0.78f, 0.72f));
        var grass = new Material(new EColor(0.38f, 0.62f, 0.30f));
        var walls = new[] { new Material(new EColor(0.86f, 0.62f, 0.45f)), new Material(new EColor(0.70f, 0.74f, 0.82f)), new Material(new EColor(0.93f, 0.86f, 0.62f)) };
        var roof = new Material(new EColor(0.55f, 0.25f, 0.22f));
        var barrier = new[] { new Material(new EColor(0.92f, 0.45f, 0.12f)), new Material(new EColor(0.95f, 0.95f, 0.95f)) };
        var zombieSkin = new Material(new EColor(0.45f, 0.62f, 0.38f));
        var coin = new Material(new EColor(1f, 0.82f, 0.2f)) { emissive = 0.5f };
        var zombieMesh = MeshBuilder.Capsule(0.3f, 1.5f, 8, 12);
        var coinMesh = MeshBuilder.Cylinder(0.2f, 0.06f, 14);
        int count = 0;
        var root = world.CreateObject("Street");
        // The cube has edge 1, so the scale is the box's size and pos is its centre.
        void Box(Vec3 pos, Vec3 size, Material m) { Add(world, root, box, m, pos, size); count++; }

        for (int z = 0; z < 200; z++)
        {
            float zc = z * 2f + 1f;
            // Two greys alternate like a chessboard: row 0 takes colours 0, 1, 0 and row 1 takes
            // 1, 0, 1. Each tile is 0.04 short of its 1 by 2 cell, which leaves thin gaps, and its
            // top lies at y = 0.
            for (int lane = -1; lane <= 1; lane++) Box(new Vec3(lane, -0.1f, zc), new Vec3(0.96f, 0.2f, 1.96f), road[(z + lane + 1) & 1]);
            Box(new Vec3(-1.75f, -0.05f, zc), new Vec3(0.5f, 0.3f, 2f), kerb);
            Box(new Vec3(1.75f, -0.05f, zc), new Vec3(0.5f, 0.3f, 2f), kerb);
            Box(new Vec3(-4.5f, -0.15f, zc), new Vec3(5f, 0.2f, 2f), grass);
            Box(new Vec3(4.5f, -0.15f, zc), new Vec3(5f, 0.2f, 2f), grass);
        }
        for (int k = 0; k < 90; k++)
        {
            float zc = k * 4.5f + 3f;
            for (int side = -1; side <= 1; side += 2)
            {
                // Heights run from 2 to 5. The mask also works for a negative sum: k = 0 on the
                // left gives -3 & 3 = 1, so h is 3.
                float h = 2f + ((k * 7 + side * 3) & 3);
                // Adding 3 keeps the index from going negative when k is 0 and side is -1, where
                // it becomes 2.
                Box(new Vec3(side * 5f, h * 0.5f, zc), new Vec3(3f, h, 3.2f), walls[(k + side + 3) % 3]);
                Box(new Vec3(side * 5f, h + 0.25f, zc), new Vec3(3.3f, 0.5f, 3.5f), roof);
            }
        }
        for (int k = 0; k < 45; k++)
        {
            float zc = 14f + k * 8.5f;
            // The lanes repeat as -1, 1, 0. Zombies come at every third k, so they always stand in
            // the middle lane and the barriers in the outer two.
            int lane = (k * 5 % 3) - 1;
            if (k % 3 == 2)
            {
                Add(world, root, zombieMesh, zombieSkin, new Vec3(lane, 0.75f, zc), Vec3.One);
                Box(new Vec3(lane, 1.25f, zc - 0.3f), new Vec3(0.15f, 0.15f, 0.6f), zombieSkin);
            }
            else
            {
                Box(new Vec3(lane, 0.5f, zc), new Vec3(0.9f, 0.25f, 0.2f), barrier[0]);
                Box(new Vec3(lane, 0.25f, zc), new Vec3(0.9f, 0.2f, 0.2f), barrier[1]);
                Box(new Vec3(lane - 0.4f, 0.35f, zc), new Vec3(0.1f, 0.7f, 0.1f), barrier[1]);
                Box(new Vec3(lane + 0.4f, 0.35f, zc), new Vec3(0.1f, 0.7f, 0.1f), barrier[1]);
            }
            // Coins lie in the lane opposite the obstacle; behind a zombie that is the middle lane
            // again. They end 5.6 past it, short of the next obstacle at 8.5.
            for (int c = 0; c < 4; c++)
                Add(world, root, coinMesh, coin, new Vec3(-lane, 0.6f, zc + 2f + c * 1.2f), Vec3.One, MathX.Euler(90f, 0f, 0f));
        }

        var hero = world.CreateObject("Character");
        hero.transform.position = new Vec3(0f, 0f, 2f);
        hero.AddComponent<Runner>();
        var body = new Material(new EColor(0.2f, 0.45f, 0.85f)) { blinking = true };
        var skin = new Material(new EColor(0.96f, 0.78f, 0.62f)) { blinking = true };
        // Body and head are children of the hero, so these positions are relative to it and Runner
        // moves them by moving one transform.
        Add(world, hero.transform, MeshBuilder.Capsule(0.28f, 1.2f), body, new Vec3(0f, 0.6f, 0f), Vec3.One);
        Add(world, hero.transform, MeshBuilder.Sphere(0.22f), skin, new Vec3(0f, 1.4f, 0f), Vec3.One);
        var dust = world.CreateObject("Dust", hero.transform).AddComponent<ParticleSystem>();
        dust.loop = true; dust.rate = 30f; dust.burstCount = 0; dust.startSpeed = 1.2f; dust.spread = 60f; dust.gravity = 0.3f;
        dust.startColor = new EColor(0.8f, 0.75f, 0.65f); dust.endColor = new EColor(0.8f, 0.75f, 0.65f, 0f); dust.worldSpace = true;
        dust.Play();

        var camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.AddComponent<Camera>().backgroundColor = new EColor(0.35f, 0.6f, 0.92f);
        var rig = world.CreateObject("Follow Camera").AddComponent<VirtualCamera>();
        rig.Follow = hero; rig.LookAt = hero;
        rig.Snap();
        return count;
    }

    /// <summary>
    /// Creates one object under the parent, named after its mesh. Position and scale are local to
    /// the parent, and an omitted rot leaves the rotation the object was created with.
    /// </summary>
    static void Add(World world, Transform parent, Mesh mesh, Material m, Vec3 pos, Vec3 scale, Quat rot = default)
    {
        var so = world.CreateObject(mesh.name, parent);
        so.transform.localPosition = pos;
        so.transform.localScale = scale;
        if (rot != default) so.transform.localRotation = rot;
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
    }

    static void Add(World world, SceneObject parent, Mesh mesh, Material m, Vec3 pos, Vec3 scale, Quat rot = default)
        => Add(world, parent.transform, mesh, m, pos, scale, rot);
}
