using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Character;

/// <summary>The shipped controllers and models in motion: every transition blends, the big moves are
/// keyed in several steps, and a played run shows no pose jumps.</summary>
public sealed class CharacterMotionTests
{
    static ContentFolder Shipped()
    {
        Log.ConsoleEnabled = false;
        ContentTypes.Register(typeof(HordeRunner.Game.Characters.Character).Assembly);
        return new ContentFolder(ShippedContent.Root());
    }

    /// <summary>
    /// MemberData expects one object array per case, hence the wrapping of each name.
    /// </summary>
    public static IEnumerable<object[]> Controllers() =>
        new[] { "CharacterAnimator", "ZombieRunnerAnimator", "ZombiePatrolAnimator", "ZombieEatingAnimator" }.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_transition_of_a_shipped_controller_cross_fades(string key)
    {
        var c = Shipped().LoadAsset<AnimatorController>(key);
        Assert.NotEmpty(c.baseLayer.transitions);
        // The duration must lie within 0.1 to 0.3 s: a zero blend would snap from pose to pose.
        foreach (var t in c.baseLayer.transitions)
            Assert.True(t.duration >= 0.1f && t.duration <= 0.3f, $"{key}: {t.from} → {t.to} blends over {t.duration} s");
    }

    [Theory]
    [InlineData("CharacterAnimator", "Jumping", "take-off,rise,tuck,reach,landing")]
    [InlineData("CharacterAnimator", "Sliding", "drop,lean,glide,rise")]
    [InlineData("CharacterAnimator", "Attack", "anticipation,wind-up,strike,follow-through,recover")]
    [InlineData("CharacterAnimator", "HitSideLeft", "impact,stagger,catch,recover")]
    [InlineData("CharacterAnimator", "HitSideRight", "impact,stagger,catch,recover")]
    [InlineData("CharacterAnimator", "Hit", "impact,recoil,stagger,recover,run")]
    [InlineData("CharacterAnimator", "Dead", "reel,buckle,flip,topple,roll,down")]
    [InlineData("ZombieRunnerAnimator", "Lunge", "wind-up,coil,lunge,grab")]
    [InlineData("ZombieRunnerAnimator", "Death", "reel,buckle,topple,down")]
    [InlineData("ZombiePatrolAnimator", "Lunge", "wind-up,coil,lunge,grab")]
    [InlineData("ZombiePatrolAnimator", "Dead", "reel,buckle,topple,down")]
    [InlineData("ZombieEatingAnimator", "Lunge", "wind-up,coil,lunge,grab")]
    public void The_big_moves_are_keyed_in_their_steps_in_order(string key, string state, string steps)
    {
        var c = Shipped().LoadAsset<AnimatorController>(key);
        var s = Assert.Single(c.baseLayer.states, x => x.name == state);
        var keys = s.keys.OrderBy(k => k.time).ToList();
        var names = keys.Select(k => k.name).ToList();
        var wanted = steps.Split(',');
        Assert.All(wanted, w => Assert.Contains(w, names));
        // Positions of the wanted steps among the keys sorted by time must rise. Indices 0, 1, 3
        // pass, so extra keys in between are allowed; 0, 3, 1 fail.
        var order = wanted.Select(w => names.IndexOf(w)).ToArray();
        Assert.True(order.SequenceEqual(order.OrderBy(i => i)), $"{state}: keys out of order: {string.Join(", ", names)}");
        // Key times are fractions of the state, on the same 0 to 1 scale as the phase given to
        // Play.
        Assert.All(keys, k => Assert.InRange(k.time, 0f, 1f));
    }

    /// <summary>The Kid on its own, running the shipped controller.</summary>
    sealed class Model
    {
        public readonly World world = new();
        public readonly Animator animator;
        public readonly ProceduralPoser poser;

        public Model()
        {
            var so = world.Instantiate(Shipped().LoadTemplate("Kid"));
            animator = so.GetComponentInChildren<Animator>();
            poser = animator.GetComponent<ProceduralPoser>();
            // One frame passes before a test reads any part.
            world.Step(1f / 60f);
        }

        public void At(string state, float phase)
        {
            animator.Play(state, 0, phase);
            // The step is just long enough to apply the pose; at 0.0001 s the phase hardly moves
            // from the one asked for.
            world.Step(0.0001f);
        }

        /// <summary>
        /// Takes a point 0.8 down the part's own axis and converts it to world space, so it swings
        /// with the part. For a leg it stands in for the foot.
        /// </summary>
        public Vec3 Tip(string part, float length = 0.8f) => poser.GetPart(part).TransformPoint(new Vec3(0, -length, 0));
        public Vec3 Position(string part) => poser.GetPart(part).position;
    }

    [Fact]
    public void A_jump_crouches_to_push_off_tucks_at_the_top_and_reaches_down_to_land()
    {
        var m = new Model();
        m.At("Running", 0f);
        // The hip height in the running pose is the yardstick for the jump; later poses are judged
        // against it, not against fixed heights.
        float hips = m.Position("Hips").Y;
        m.At("Jumping", 0f);
        Assert.True(m.Position("Hips").Y < hips - 0.03f, "no crouch to take off");
        m.At("Jumping", 0.48f);
        float tuckL = m.Tip("LegL").Y, tuckR = m.Tip("LegR").Y;
        // A leg hanging straight would have its tip 0.8 below its pivot, so staying within 0.35 or
        // 0.4 of the running hip height needs a real tuck.
        Assert.True(tuckL > hips - 0.35f && tuckR > hips - 0.4f, $"legs not tucked ({tuckL:0.00}, {tuckR:0.00} against hips {hips:0.00})");
        m.At("Jumping", 1f);
        Assert.True(m.Tip("LegL").Y < tuckL - 0.3f && m.Tip("LegR").Y < tuckR - 0.3f, "the legs do not reach down to land");
    }

    [Fact]
    public void A_slide_drops_low_and_leans_back_with_the_legs_ahead_then_rises()
    {
        var m = new Model();
        m.At("Running", 0f);
        float hips = m.Position("Hips").Y;
        m.At("Sliding", 0.4f);
        Assert.True(m.Position("Hips").Y < hips - 0.4f, "the slide does not drop low");
        // Forward is +z, so a head more than 0.3 behind the hips means leaning back, and a foot
        // 0.5 ahead of them means that the legs lead.
        Assert.True(m.Position("Head").Z < m.Position("Hips").Z - 0.3f, "the body does not lean back");
        Assert.True(m.Tip("LegR").Z > m.Position("Hips").Z + 0.5f, "the legs do not lead");
        m.At("Sliding", 1f);
        Assert.True(m.Position("Hips").Y > hips - 0.1f, "the slide does not rise again");
    }

    [Fact]
    public void An_attack_draws_the_leg_back_before_it_kicks_and_carries_through()
    {
        var m = new Model();
        m.At("Attack", 0.25f);
        // Measured from the hips, so a shift of the whole body does not pass for a movement of the
        // leg.
        float back = m.Tip("LegR").Z - m.Position("Hips").Z;
        m.At("Attack", 0.45f);
        float strike = m.Tip("LegR").Z - m.Position("Hips").Z;
        m.At("Attack", 0.65f);
        // The Y component of the rotation grows with the turn about the vertical axis, and the
        // absolute value ignores its direction.
        float through = MathF.Abs(m.poser.GetPart("Hips").rotation.Y);
        // Goes back to the strike phase: At sets the phase outright, so poses can be visited in
        // any order.
        m.At("Attack", 0.45f);
        float atStrike = MathF.Abs(m.poser.GetPart("Hips").rotation.Y);
        Assert.True(back < -0.2f, $"no wind-up: the kicking foot is at {back:0.00}");
        Assert.True(strike > 0.6f, $"no kick: the foot reaches {strike:0.00}");
        Assert.True(through > atStrike, "the body stops turning at the strike");
    }

    [Fact]
    public void A_fatal_crash_throws_the_runner_up_and_back_over_in_a_tumble_and_leaves_it_lying()
    {
        var m = new Model();
        m.At("Running", 0f);
        float hips = m.Position("Hips").Y, startZ = m.Position("Hips").Z;
        float turned = 0f, highest = float.NegativeInfinity, last = float.NaN;
        for (float phase = 0f; phase <= 1.0001f; phase += 0.02f)
        {
            m.At("Dead", phase);
            var up = MathX.Rotate(m.poser.GetPart("Hips").rotation, MathX.Up);
            float angle = MathF.Atan2(up.Z, up.Y) * MathX.Rad2Deg;
            if (!float.IsNaN(last))
            {
                float step = angle - last;
                if (step > 180f) step -= 360f;
                if (step < -180f) step += 360f;
                turned += step;
            }
            last = angle;
            highest = MathF.Max(highest, m.Position("Hips").Y);
        }
        // Backwards over: the hips' up turns towards the back (-z) by more than three quarters of a turn.
        Assert.True(turned < -270f, $"the body turns only {turned:0} degrees: a fall, not a tumble");
        Assert.True(highest > hips + 0.25f, $"the crash does not throw the runner up (hips at most {highest:0.00}, running {hips:0.00})");
        Assert.True(m.Position("Head").Y < 0.5f, "the runner does not end lying down");
        Assert.True(m.Position("Hips").Z < startZ - 1f, "the tumble does not carry the runner back");
    }

    [Theory]
    [InlineData("HitSideLeft", "LegL", -1)]
    [InlineData("HitSideRight", "LegR", 1)]
    public void A_side_hit_tips_the_body_over_and_a_leg_steps_out_to_catch_it(string state, string leg, int side)
    {
        var m = new Model();
        m.At("Running", 0f);
        float head = m.Position("Head").X, foot = m.Tip(leg).X;
        m.At(state, 0.2f);
        // Multiplying by side lets one test serve both directions: a shift of -0.2 to the left
        // times -1 gives 0.2, which is above 0.15.
        Assert.True((m.Position("Head").X - head) * side > 0.15f, "the body does not tip to the side");
        Assert.True((m.Tip(leg).X - foot) * side > 0.15f, "no step out");
        m.At(state, 1f);
        Assert.True(MathF.Abs(m.Position("Head").X - head) < 0.08f, "the stumble does not end upright");
    }

    [Fact]
    public void A_played_run_moves_every_part_smoothly_through_the_countdown_jumps_slides_attacks_and_hits()
    {
        using var host = new GameTestHost();
        host.world.scenes.LoadSceneNow("Boot");
        host.StepUntil(() => host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        host.AnalyticsReady();
        host.AcceptTermsIfAsked();
        host.Click("TitleCanvas/Start");
        host.StepUntil(() => TrackManager.instance != null && TrackManager.instance.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        var track = TrackManager.instance;
        // Fixed before the run begins, so the track is built from the same seed each time.
        track.trackSeed = 1;
        var c = track.characterController;

        var poser = c.character.GetComponentInChildren<ProceduralPoser>();
        var parts = ProceduralPoser.PartNames.Select(poser.GetPart).Where(p => p != null).ToArray();
        // The current pose is the starting point, so the first recorded turn is a real difference
        // between two frames.
        var last = parts.Select(p => p.localRotation).ToArray();
        // Per frame: how far each part turned, and what was going on.
        var turns = parts.Select(_ => new List<float>()).ToArray();
        var labels = new List<string>();
        // Adds one label and one turn per part for each frame, which keeps the lists aligned:
        // index f means the same frame in all of them.
        void Watch(string what, int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                host.Step();
                labels.Add($"{what}, frame {f}");
                for (int i = 0; i < parts.Length; i++)
                {
                    var q = parts[i].localRotation;
                    // The angle between two rotations is twice the arc cosine of their dot
                    // product; 0.9962 gives about 2 × 5 = 10 degrees. The absolute value is needed
                    // because q and -q are the same rotation, and the cap at 1 keeps rounding from
                    // making Acos return NaN.
                    turns[i].Add(2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quat.Dot(q, last[i])))) * MathX.Rad2Deg);
                    last[i] = q;
                }
            }
        }

        // Obstacles on the track must not end the run, since the moves below follow a fixed
        // script.
        c.characterCollider.SetInvincibleExplicit(true);
        host.Click("LoadoutCanvas/Run");
        // The countdown shows the crouch ready to run, not the menu's idle.
        var animator = poser.GetComponent<Animator>();
        for (int f = 0; f < 6 * 60 && !track.isMoving; f++)
        {
            Watch("counting down", 1);
            // Checked again after the frame, because the countdown may have ended during it and
            // the start pose is then no longer due.
            if (!track.isMoving) Assert.True(animator.GetCurrentStateInfo(0).IsName("Start"), $"frame {f} of the countdown is not in the start crouch");
        }
        Assert.True(track.isMoving, "the countdown did not end");
        Watch("starting to run", 60);
        c.Jump();
        Watch("jumping", 20);
        c.MaleAttack();
        Watch("attacking in the air", 40);
        Watch("landing", 30);
        c.Slide();
        Watch("sliding", 50);
        c.Jump();
        // Eight frames are too few to finish the jump, so the slide interrupts it; the hit after
        // six frames below does the same. Cutting into unfinished moves is where pose jumps are
        // likeliest.
        Watch("jumping", 8);
        c.Slide();
        Watch("sliding out of a jump", 50);
        // Called directly, so the stumble plays without an obstacle having to be in the right
        // place.
        c.HitSide(HitDirection.Left);
        Watch("stumbling", 45);
        c.Jump();
        Watch("jumping", 6);
        c.HitSide(HitDirection.Right);
        Watch("stumbling in the air", 60);
        c.ChangeLane(-1);
        Watch("changing lane", 40);
        // A snap is one frame that turns a part far more than the frames either side of it; fast moves
        // (a kick, a blend into a very different pose) build up and ease off over several frames.
        for (int i = 0; i < parts.Length; i++)
        {
            var t = turns[i];
            // The first and last frames are left out, as they lack a neighbour on one side.
            for (int f = 1; f < t.Count - 1; f++)
            {
                // With neighbours at 4 and 5 degrees the limit is 2 × 5 + 6 = 16, so a turn of 20
                // is a snap. The added 6 tolerates small twitches beside still frames, and 60
                // degrees is refused whatever the neighbours do.
                float around = MathF.Max(t[f - 1], t[f + 1]);
                Assert.True(t[f] <= 2f * around + 6f && t[f] < 60f,
                    $"{parts[i].sceneObject.name} snapped {t[f]:0.0}° in one frame ({t[f - 1]:0.0}° and {t[f + 1]:0.0}° either side) while {labels[f]}");
            }
        }
    }
}
