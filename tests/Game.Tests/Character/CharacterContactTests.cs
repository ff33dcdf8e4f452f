using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Character;

/// <summary>
/// Counts calls in place of the inherited reactions, which keeps impacted and destroyed apart: a
/// hit raises the first, a smash the second.
/// </summary>
public class TestBarrier : Obstacle
{
    public int impacted, destroyed;
    public override void Impacted() => impacted++;
    public override void Destroyed() => destroyed++;
}

public class TestZombie : ZombieObstacle
{
    public int destroyed;
    public override void Destroyed() => destroyed++;
}

public class TestBoost : Consumable
{
    public int started, ended;
    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;
    /// <summary>
    /// An iterator body does not run until it is first advanced, so started becomes 1 when the
    /// routine is really run, not merely when Started is called.
    /// </summary>
    public override System.Collections.IEnumerator Started(CharacterInputController c) { started++; yield break; }
    public override void Ended(CharacterInputController c) => ended++;
}

public class CharacterContactTests : IDisposable
{
    readonly CharacterRig m_Rig = new();
    public void Dispose() => m_Rig.Dispose();

    CharacterInputController C => m_Rig.controller;

    /// <summary>An obstacle in the character's lane, just ahead; its volume is a child on the obstacle layer.</summary>
    T Obstacle<T>(float x = 0f, float z = 1.2f) where T : Component, new()
    {
        var root = m_Rig.world.CreateObject(typeof(T).Name);
        root.layer = GameLayers.Obstacle;
        root.transform.position = new Vec3(x, 0.5f, m_Rig.position.Z + z);
        var o = root.AddComponent<T>();
        var b = root.AddComponent<BoxCollider>();
        b.isTrigger = true;
        b.size = new Vec3(0.6f, 1f, 0.6f);
        var child = m_Rig.Volume("Part", GameLayers.Obstacle, root.transform.position, new Vec3(0.6f, 1f, 0.6f), root.transform);
        child.GetComponent<BoxCollider>().enabled = false; // only the root's volume reports here
        return o;
    }

    void RunInto(int steps = 20)
    {
        // The track manager itself stays still (it has no segments here); only the character runs.
        m_Rig.SetSpeed(5f);
        m_Rig.Step(steps);
    }

    [Fact]
    public void A_coin_is_counted_and_returned_to_the_pool()
    {
        var template = new SceneObject("Coin");
        template.layer = 8;
        template.AddComponent<Coin>();
        template.AddComponent<SphereCollider>().isTrigger = true;
        // The pool holds two coins and one is taken out, so a free count of 2 at the end proves
        // that the coin came back.
        Coin.coinPool = new Pooler(template, 2);
        var coin = Coin.coinPool.Get(m_Rig.position + new Vec3(0, 0.5f, 0.6f), Quat.Identity);
        // Listed as a coin under the magnet's pull, to show that collecting it also takes it off
        // that list; a pooled coin left there would still be referenced after its return.
        m_Rig.contacts.magnetCoins.Add(coin);
        RunInto();
        Assert.Equal(1, C.coins);
        Assert.False(coin.activeSelf);
        Assert.Equal(2, Coin.coinPool.freeCount);
        Assert.Empty(m_Rig.contacts.magnetCoins);
    }

    [Fact]
    public void A_premium_pickup_is_banked_in_the_profile_at_once_and_announced()
    {
        PlayerData.Create();
        PlayerData.instance.SetPremium(5);
        var pickup = m_Rig.Volume("Premium", 8, m_Rig.position + new Vec3(0, 0.5f, 0.6f), new Vec3(0.3f));
        pickup.AddComponent<Coin>().isPremium = true;
        MessageController.Type kind = MessageController.Type.MESSAGE;
        Action<MessageController.Type, string> listener = (t, _) => kind = t;
        CharacterCollider.ShowPremiumMessage += listener;
        try { RunInto(); }
        finally { CharacterCollider.ShowPremiumMessage -= listener; }
        Assert.Equal(6, PlayerData.instance.premium);
        // On disk at once, without a save of the game's own: a process killed now keeps it.
        Assert.True(PlayerData.WaitForBackgroundSaves());
        Assert.Equal(6, PlayerData.ReadFile(PlayerData.instance.saveFile, out _).premium);
        Assert.Equal(1, C.premium);
        Assert.Equal(0, C.coins);
        Assert.True(pickup.isDestroyed);
        Assert.Equal(MessageController.Type.PREMIUM, kind);
    }

    [Fact]
    public void A_power_up_starts_hung_under_the_character_and_a_second_of_its_kind_only_extends_it()
    {
        TestBoost Pickup(float z)
        {
            var so = m_Rig.Volume("Boost", 10, m_Rig.position + new Vec3(0, 0.5f, z), new Vec3(0.3f));
            return so.AddComponent<TestBoost>();
        }
        var first = Pickup(0.6f);
        Consumable shown = null;
        Action<MessageController.Type, Consumable> listener = (_, c) => shown = c;
        CharacterCollider.ShowPowerupMessage += listener;
        try { RunInto(); }
        finally { CharacterCollider.ShowPowerupMessage -= listener; }
        Assert.Same(first, shown);
        Assert.Equal(1, first.started);
        // The collected object itself becomes the running effect: it is hidden and hung under the
        // character rather than destroyed, so its component lives on.
        Assert.False(first.sceneObject.activeSelf);
        Assert.Same(C.transform, first.transform.parent);
        Assert.Equal(new[] { (Consumable)first }, C.consumables);

        m_Rig.Step(10);
        Assert.True(first.timeActive == 0); // this stand-in never ticks; ResetTime is what is checked next
        var second = Pickup(0.6f);
        m_Rig.Step(20);
        Assert.Single(C.consumables);
        // The second pickup is never started and its object goes away; the first instance stays
        // the sole entry in the list.
        Assert.Equal(0, second.started);
        Assert.True(second.sceneObject.isDestroyed);

        // Cleaning up must call Ended on the running effect as well as empty the list, otherwise
        // the effect would never be told to undo itself.
        C.CleanConsumable();
        Assert.Equal(1, first.ended);
        Assert.Empty(C.consumables);
    }

    [Fact]
    public void A_frontal_hit_costs_a_life_stops_the_run_and_records_the_death()
    {
        C.coins = 7;
        C.premium = 2;
        m_Rig.SetScore(123);
        m_Rig.SetTheme(new ThemeData { themeName = "Day" });
        m_Rig.SetWorldDistance(45.5f);
        var barrier = Obstacle<TestBarrier>();
        RunInto();
        Assert.Equal(1, barrier.impacted);
        Assert.Equal(0, C.currentLife);
        Assert.False(C.isRunning);
        var d = m_Rig.contacts.deathData;
        Assert.Equal("Kid", d.character);
        Assert.Equal("TestBarrier", d.obstacleType);
        Assert.Equal("Day", d.themeUsed);
        Assert.Equal(7, d.coins);
        Assert.Equal(2, d.premium);
        Assert.Equal(123, d.score);
        Assert.Equal(45.5f, d.worldDistance);
        // Its volumes are switched off so the same encounter is not reported again.
        Assert.False(barrier.GetComponent<BoxCollider>().enabled);
        Assert.False(barrier.transform.GetChild(0).sceneObject.activeSelf);
    }

    [Fact]
    public void A_hit_with_an_extra_life_in_the_inventory_uses_it_first()
    {
        var spare = m_Rig.world.CreateObject("ExtraLife").AddComponent<ExtraLife>();
        C.inventory = spare;
        Obstacle<TestBarrier>();
        RunInto();
        Assert.Null(C.inventory);
        Assert.Equal(1, C.currentLife);
        // Still the default value: a hit absorbed by the spare life records no death.
        Assert.Equal(default(DeathEvent).character, m_Rig.contacts.deathData.character);
    }

    [Fact]
    public void A_hit_in_the_tutorial_takes_no_life_but_stops_the_run()
    {
        // The tutorial keeps the life at 1 but raises tutorialHitObstacle, so the hit remains
        // noticeable without ending the game.
        m_Rig.track.isTutorial = true;
        Obstacle<TestBarrier>();
        RunInto();
        Assert.Equal(1, C.currentLife);
        Assert.True(C.tutorialHitObstacle);
        Assert.False(C.isRunning);
    }

    [Fact]
    public void A_hit_stops_the_body_and_the_track()
    {
        m_Rig.SetMoving(true);
        C.rb.velocity = new Vec3(1, 2, 5);
        C.Hit();
        Assert.False(m_Rig.track.isMoving);
        Assert.Equal(Vec3.Zero, C.rb.velocity);
        m_Rig.track.StartMove(true); // what the end of the hit animation does
        Assert.True(C.isRunning);
    }

    [Theory]
    [InlineData(true, 1, 0)]   // side face, side hits allowed: thrown back, no life lost
    [InlineData(false, 2, -1)] // side face but a full hit
    public void A_side_contact_while_changing_lane(bool sideCanBeHitted, int laneAfter, int lifeChange)
    {
        // Two lives, so that a full hit leaves one and the change can be read as a difference: 2 -
        // 1 = 1.
        C.maxLife = C.currentLife = 2;
        // Placed one lane to the right and level with the runner, so the contact comes from the
        // side during the change from lane 1 to lane 2. A side hit sends the character back to
        // lane 1; a full hit leaves it in lane 2.
        var barrier = Obstacle<TestBarrier>(x: 1f, z: 0f);
        barrier.sideCanBeHitted = sideCanBeHitted;
        C.ChangeLane(1);
        m_Rig.Step(60);
        Assert.Equal(laneAfter, C.currentLane);
        Assert.Equal(2 + lifeChange, C.currentLife);
    }

    [Fact]
    public void A_slide_kills_a_zombie_without_invincibility()
    {
        var zombie = Obstacle<TestZombie>();
        // The slide must begin before contact, since it is the slide that turns this encounter
        // into a kill at no cost in lives.
        C.Slide();
        RunInto();
        Assert.Equal(1, zombie.destroyed);
        Assert.Equal(1, C.killedZombie);
        Assert.Equal(1, C.currentLife);
    }

    [Fact]
    public void Sliding_into_another_obstacle_is_a_hit()
    {
        Obstacle<TestBarrier>();
        C.Slide();
        RunInto();
        Assert.Equal(0, C.currentLife);
    }

    /// <summary>
    /// Smashing needs equal types on both sides: 1 against 1 destroys the barrier and keeps the
    /// life, while 1 against -1 in either direction is an ordinary hit.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, -1, false)]
    [InlineData(-1, 1, false)]
    public void A_character_that_can_destroy_smashes_matching_obstacles(int canDestroy, int destroyType, bool smashed)
    {
        m_Rig.model.canDestroyType = canDestroy;
        var barrier = Obstacle<TestBarrier>();
        barrier.destroyType = destroyType;
        RunInto();
        Assert.Equal(smashed ? 1 : 0, barrier.destroyed);
        Assert.Equal(smashed ? 1 : 0, C.currentLife);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_invincible_an_obstacle_costs_nothing_but_is_switched_off(bool cheat)
    {
        // Two separate routes to invincibility, the cheat switch and the timed effect, must give
        // the same outcome.
        if (cheat) C.CheatInvincible(true);
        else m_Rig.contacts.SetInvincible(5f);
        var barrier = Obstacle<TestBarrier>();
        RunInto();
        Assert.Equal(1, C.currentLife);
        // The obstacle's own reaction is skipped, yet its volumes are still switched off, so it
        // cannot strike once the invincibility has ended.
        Assert.Equal(0, barrier.impacted);
        Assert.False(barrier.GetComponent<BoxCollider>().enabled);
        Assert.False(barrier.transform.GetChild(0).sceneObject.activeSelf);
    }

    [Fact]
    public void A_platform_turned_into_ground_is_stood_on_not_hit()
    {
        // The obstacle's own volume reaches a little above the platform top the character stands on.
        var root = m_Rig.Volume("Platform", GameLayers.Obstacle, new Vec3(0, 0.3f, m_Rig.position.Z + 2f), new Vec3(1, 0.6f, 4));
        var platform = root.AddComponent<TestBarrier>();
        var top = m_Rig.Volume("Top", GameLayers.Ground, new Vec3(0, 0.25f, m_Rig.position.Z + 2f), new Vec3(1, 0.5f, 4), root.transform);
        // As the controller leaves a platform it turned into ground.
        top.tag = "Platform";
        top.GetComponent<BoxCollider>().isTrigger = false;
        C.rb.position = new Vec3(0, 0.5f, m_Rig.position.Z + 0.5f);
        RunInto(20);
        Assert.Equal(1, C.currentLife);
        Assert.Equal(0, platform.impacted);
        Assert.True(m_Rig.position.Y > 0.45f);
    }

    [Theory]
    // Shipped obstacles have their origin on the road at their near end, or beside the lane (a bus).
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void An_obstacle_standing_on_the_ground_is_a_hit_though_the_ground_lies_between_the_runner_and_its_origin(float originX)
    {
        var root = m_Rig.world.CreateObject("Barrier");
        root.layer = GameLayers.Obstacle;
        root.transform.position = new Vec3(originX, 0, m_Rig.position.Z + 1.2f);
        var barrier = root.AddComponent<TestBarrier>();
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(2f, 1f, 0.3f);
        box.center = new Vec3(-originX, 0.5f, 0.2f);
        RunInto(40);
        Assert.Equal(1, barrier.impacted);
        Assert.Equal(0, C.currentLife);
    }

    [Fact]
    public void The_same_platform_met_from_the_front_is_a_hit()
    {
        var root = m_Rig.Volume("Platform", GameLayers.Obstacle, new Vec3(0, 0.3f, m_Rig.position.Z + 2f), new Vec3(1, 0.6f, 4));
        var platform = root.AddComponent<TestBarrier>();
        RunInto(40);
        Assert.Equal(1, platform.impacted);
        Assert.Equal(0, C.currentLife);
    }
}
