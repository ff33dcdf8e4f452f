using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Character;

/// <summary>A headless world with ground, a track manager stand-in state and the player character
/// (body, solid capsule, trigger volume, contact handler, model), driven like the track manager
/// drives it: the controller's tick every frame and its physics tick every step.</summary>
public sealed class CharacterRig : IDisposable
{
    public const float Frame = 0.02f;
    public readonly ScriptedInput input = new() { screenWidth = 1000, screenHeight = 600 };
    public readonly World world;
    public readonly TrackManager track;
    public readonly CharacterInputController controller;
    public readonly CharacterCollider contacts;
    public readonly HordeRunner.Game.Characters.Character model;
    public readonly AudioSource audio;
    public readonly AudioClip clip = new("beep", new float[64]);
    readonly string m_DataDir;

    public CharacterRig(float speed = 0f)
    {
        m_DataDir = Path.Combine(Path.GetTempPath(), "hr-char-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_DataDir);
        Application.persistentDataPath = m_DataDir;
        Log.ConsoleEnabled = false;

        world = new World(Backends.Scripted(input));
        var ground = world.CreateObject("Ground");
        ground.layer = GameLayers.Ground;
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vec3(10, 1, 400);
        box.center = new Vec3(0, -0.5f, 150);

        track = world.CreateObject("Track").AddComponent<TrackManager>();

        var player = world.CreateObject("Player");
        player.AddComponent<Rigidbody>().mass = 0.3f; // as on the template: a jump about a unit high
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vec3(0, 0.5f, 0);
        capsule.radius = 0.2f;
        capsule.height = 1f;
        audio = player.AddComponent<AudioSource>();
        controller = player.AddComponent<CharacterInputController>();
        controller.laneSound = controller.slideSound = controller.powerUpUseSound = clip;

        var volume = world.CreateObject("CharacterCollider", player.transform);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vec3(0.5f, 1f, 0.5f);
        trigger.center = new Vec3(0, 0.5f, 0);
        volume.AddComponent<AudioSource>();
        contacts = volume.AddComponent<CharacterCollider>().WithKnockOut();
        contacts.controller = controller;
        contacts.coinSound = contacts.premiumSound = contacts.zombieKillSound = clip;
        controller.characterCollider = contacts;

        model = world.CreateObject("Kid", volume.transform).AddComponent<HordeRunner.Game.Characters.Character>();
        model.characterName = "Kid";
        model.jumpSound = model.hitSound = model.deathSound = clip;
        controller.character = model;

        world.CreateObject("Driver").AddComponent<Driver>().rig = this;

        controller.trackManager = track;
        track.characterController = controller;
        SetSpeed(speed);
        controller.Init();
        controller.Begin();
        controller.StartRunning();
        Step(3); // lands on the ground
    }

    /// <summary>Stands in for the track manager's calls into the character.</summary>
    sealed class Driver : Component
    {
        public CharacterRig rig;
        public bool physics = true;
        protected override void FrameTick() => rig.controller.Tick();
        protected override void PhysicsTick()
        {
            if (physics) rig.controller.FixedTick();
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>The track's run values a character test starts from, set without running the track.</summary>
    public void SetSpeed(float speed) => track.progress.SetSpeed(speed);
    public void SetScore(int score) => track.progress.SetScore(score);
    public void SetTheme(ThemeData theme) => track.zones.SetTheme(theme);
    public void SetMoving(bool moving) => track.SetMovingForTests(moving);
    public void SetWorldDistance(float d) => track.worldDistance = d;

    /// <summary>A trigger volume on a layer, with an optional component, at a world position.</summary>
    public SceneObject Volume(string name, int layer, Vec3 position, Vec3 size, Transform parent = null)
    {
        var so = world.CreateObject(name, parent);
        so.layer = layer;
        so.transform.position = position;
        var b = so.AddComponent<BoxCollider>();
        b.isTrigger = true;
        b.size = size;
        return so;
    }

    public Vec3 position => controller.transform.position;

    public void Dispose()
    {
        // The world is closed before its directory goes. A failed delete that raises an
        // IOException is ignored, so a file still held open does not fail a test that passed.
        world.Close();
        try { Directory.Delete(m_DataDir, true); } catch (IOException) { }
    }
}
