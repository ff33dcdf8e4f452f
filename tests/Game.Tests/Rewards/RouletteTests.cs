
namespace HordeRunner.Game.Tests.Rewards;

/// <summary>The reward wheel of the shipped menu: free and advert spins across their waiting periods
/// on the network-corrected clock, what a spin pays and when it is saved.</summary>
public sealed class RouletteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case gets its own kit and
    /// its own starting clock of 12:00:00.
    /// </summary>
    readonly WheelKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void A_new_player_sees_eight_slots_a_ready_free_spin_and_four_advert_spins()
    {
        m_Kit.Open();
        Assert.Equal("START", m_Kit.spinText.text);
        Assert.True(m_Kit.spinButton.interactable);
        Assert.Equal("4/4", m_Kit.spinAdText.text);
        Assert.True(m_Kit.spinAdButton.interactable);
        Assert.True(m_Kit.menu.Ui("RoulettePopup/Card/Close").activeSelf);
        var wheel = m_Kit.wheel;
        Assert.True(wheel.shuffled.Count >= 8);
        // Child i of the wheel object has to be slot i. A child inserted before the slots would
        // shift this pairing, and also the search in SlotUnderPointer, which reads the same first
        // eight children.
        for (int i = 0; i < 8; i++)
        {
            var slot = m_Kit.menu.Ui("RoulettePopup/Card/Wheel").transform.GetChild(i).sceneObject.GetComponent<RuletteSlot>();
            Assert.True(wheel.TryGetSlotReward(i, out var r));
            Assert.Equal(r.type, slot.rewardType);
            Assert.Equal("x" + r.value, slot.text.text);
            Assert.Same(r.sprite, slot.image.sprite);
        }
        // Every kind the wheel can pay is authored.
        foreach (RouletteController.Type t in Enum.GetValues<RouletteController.Type>())
            Assert.Contains(wheel.rewards, r => r.type == t);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_free_spin_waits_a_whole_period_on_the_corrected_clock(bool serverWorks)
    {
        // The server has to be chosen before Open, because Open starts the time fetch and waits
        // for it to finish.
        m_Kit.UseTimeServer(serverWorks);
        m_Kit.Open();
        Assert.Equal(serverWorks, TimeUtils.realTime);
        var before = m_Kit.Holdings();
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        Assert.Contains("start_roulette", m_Kit.menu.Events());
        // Stamped on the server's clock when it answered, else on the device's.
        var stamp = WheelKit.Parse(m_Kit.profile.lastSpinTime);
        // The clock has not moved since the start, so the stamp is 13:00:00 with the server, which
        // answers one hour ahead, and 12:00:00 without it.
        Assert.Equal(m_Kit.now.AddSeconds(serverWorks ? 3600 : 0), stamp);
        Assert.True(m_Kit.wheel.isSpinning);
        Assert.False(m_Kit.menu.Ui("RoulettePopup/Card/Close").activeSelf);
        Assert.False(m_Kit.spinButton.interactable);

        // Waiting for rest steps frames but leaves now alone, so the whole 14400 seconds remain
        // and the label reads exactly 04:00:00.
        m_Kit.WaitForRest();
        Assert.Equal("04:00:00", m_Kit.spinText.text);
        m_Kit.Pass(3600);
        Assert.Equal("03:00:00", m_Kit.spinText.text);
        // 3600 seconds have passed already. Another 10799 make 14399, one short of the period, so
        // the button must still be locked.
        m_Kit.Pass(14399 - 3600);
        Assert.Equal("00:00:01", m_Kit.spinText.text);
        Assert.False(m_Kit.spinButton.interactable);
        m_Kit.Pass(1);
        Assert.Equal("START", m_Kit.spinText.text);
        Assert.True(m_Kit.spinButton.interactable);
        // Reaching the end of the wait also clears the stamp: the profile goes back to the word
        // "empty" instead of keeping an expired time.
        Assert.Equal("empty", m_Kit.profile.lastSpinTime);
        Assert.NotEqual(before, m_Kit.Holdings());
    }

    [Fact]
    public void The_slot_paid_is_the_one_that_stops_under_the_pointer()
    {
        m_Kit.Open();
        for (int spin = 0; spin < 3; spin++)
        {
            var before = m_Kit.Holdings();
            // Calling the wheel directly skips the button and the video, so three spins can follow
            // each other without any advert events.
            m_Kit.wheel.SpinFromAd();
            // Not told before the wheel has stopped.
            Assert.False(m_Kit.menu.Ui("RoulettePopup/Card/Prize").activeSelf);
            // The slot is settled as soon as the spin starts. Reading it here, before any frame
            // runs, lets the later checks compare the resting wheel with a choice made in advance.
            int slot = m_Kit.wheel.lastSlot;
            Assert.True(m_Kit.wheel.TryGetSlotReward(slot, out var reward));
            // Paid at the start of the turn.
            Assert.Equal(WheelKit.Paid(reward), WheelKit.Minus(m_Kit.Holdings(), before));
            m_Kit.WaitForRest();
            // The stop is checked in two independent ways: the wheel's rotation turned into a slot
            // number, and then the slot drawn nearest the pointer on screen. An error in only one
            // of the two mappings would show up.
            Assert.Equal(slot, RouletteController.GetDirection(ZDegrees(m_Kit.turning.transform.localRotation)));
            var under = m_Kit.SlotUnderPointer();
            Assert.Equal(reward.type, under.rewardType);
            Assert.Equal(reward.value, under.rewardValue);
            Assert.Equal("You won " + RouletteController.PrizeName(reward), m_Kit.menu.Ui<Label>("RoulettePopup/Card/Prize").text);
            Assert.True(m_Kit.menu.Ui("RoulettePopup/Card/Prize").activeSelf);
            // Four whole turns at least: the pointer ticked past 32 slot edges or more.
            Assert.InRange(m_Kit.turning.ticks, 32 * (spin + 1), 40 * (spin + 1));
        }
    }

    /// <summary>
    /// Turns a rotation about z into degrees from 0 up to 360. Z and W are the sine and cosine of
    /// half the angle, so the arctangent is doubled. A quaternion and its negative mean the same
    /// rotation: 270 degrees may come out as 270 or as -90, and adding 360 to negative results
    /// makes both 270.
    /// </summary>
    static float ZDegrees(Quat q)
    {
        float d = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI % 360f;
        return d < 0 ? d + 360f : d;
    }

    [Fact]
    public void Quitting_mid_spin_keeps_the_reward_and_the_stamp()
    {
        m_Kit.Open();
        var before = m_Kit.Holdings();
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        m_Kit.wheel.TryGetSlotReward(m_Kit.wheel.lastSlot, out var reward);
        m_Kit.menu.host.StepSeconds(1f);
        Assert.True(m_Kit.wheel.isSpinning);
        // A new process reads the file as it is now.
        string stamp = m_Kit.profile.lastSpinTime;
        // Dropping the instance in memory forces Create to load the saved profile. The stamp was
        // put in a local first, so the value from before the reload can be compared with the one
        // after it.
        PlayerData.DiscardInstance();
        PlayerData.Create();
        Assert.Equal(stamp, m_Kit.profile.lastSpinTime);
        Assert.Equal(WheelKit.Paid(reward), WheelKit.Minus(m_Kit.Holdings(), before));
    }

    [Fact]
    public void Advert_spins_count_only_paid_videos_and_the_last_one_starts_the_wait()
    {
        m_Kit.Open();
        var ads = m_Kit.menu.host.ads;
        // A video closed early: no spin, nothing counted, the offer stays.
        m_Kit.menu.Click("RoulettePopup/Card/SpinAd");
        Assert.Contains("start_roulette_ad", m_Kit.menu.Events());
        Assert.Contains("showRewarded:rouletteVideo", ads.calls);
        Assert.False(m_Kit.spinAdButton.interactable);
        // Closed is raised without a rewarded event before it, which is what separates an
        // abandoned video from a paid one in the loop below.
        ads.RaiseClosed();
        m_Kit.menu.host.StepSeconds(2f);
        Assert.Equal(0, m_Kit.profile.dailySpinCount);
        Assert.False(m_Kit.wheel.isSpinning);
        Assert.Equal("4/4", m_Kit.spinAdText.text);
        Assert.True(m_Kit.spinAdButton.interactable);

        for (int i = 1; i <= 4; i++)
        {
            var before = m_Kit.Holdings();
            m_Kit.menu.Click("RoulettePopup/Card/SpinAd");
            ads.RaiseRewarded("rouletteVideo");
            ads.RaiseClosed();
            Assert.True(m_Kit.wheel.isSpinning);
            Assert.NotEqual(before, m_Kit.Holdings());
            m_Kit.WaitForRest();
            // The label counts down 3/4, 2/4, 1/4. After the fourth spin it shows the waiting time
            // instead, which is checked after the loop.
            if (i < 4) Assert.Equal((4 - i) + "/4", m_Kit.spinAdText.text);
        }
        // The count is back at zero once the last spin is used, so it cannot tell "none used" from
        // "all used". The advert stamp makes that difference.
        Assert.Equal(0, m_Kit.profile.dailySpinCount);
        Assert.Equal(m_Kit.now, WheelKit.Parse(m_Kit.profile.lastAdSpinTime));
        Assert.Equal("04:00:00", m_Kit.spinAdText.text);
        Assert.False(m_Kit.spinAdButton.interactable);
        m_Kit.Pass(14400);
        Assert.Equal("4/4", m_Kit.spinAdText.text);
        Assert.True(m_Kit.spinAdButton.interactable);
    }

    [Fact]
    public void An_advert_spin_with_no_video_at_the_press_is_answered_and_not_counted()
    {
        m_Kit.Open();
        m_Kit.menu.host.ads.available = false;
        var before = m_Kit.Holdings();
        // Availability was switched off without raising its event, as when a video disappears just
        // before the press. The direct call reaches the handler whatever the button looks like.
        m_Kit.wheel.PlayAdForSpin();
        m_Kit.menu.host.Step(3);
        Assert.False(m_Kit.wheel.isSpinning);
        Assert.Equal(0, m_Kit.profile.dailySpinCount);
        Assert.Equal(before, m_Kit.Holdings());
        // Hidden while no video can be had, offered again with one.
        Assert.False(m_Kit.spinAdButton.sceneObject.activeSelf);
        m_Kit.menu.host.ads.available = true;
        m_Kit.menu.host.ads.RaiseAvailability(true);
        Assert.True(m_Kit.spinAdButton.sceneObject.activeSelf);
        Assert.True(m_Kit.spinAdButton.interactable);
    }

    /// <summary>
    /// Zero and negative limits leave the defaults of four spins and 14400 seconds in force, and
    /// each limit is judged on its own: the first row takes the count of 2 but keeps the default
    /// wait. 90000 seconds are one day (86400) plus one hour (3600), hence the label with a day
    /// part.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2/2", "04:00:00")]
    [InlineData(0, -1, "4/4", "04:00:00")]
    [InlineData(0, 90000, "4/4", "1d 01:00:00")]
    public void Remote_limits_apply_when_positive(int maxCount, int waitSeconds, string adText, string waitText)
    {
        var remote = m_Kit.menu.host.remote;
        remote.values["DailySpinMaxCount"] = maxCount;
        remote.values["WaitingToSpinSeconds"] = waitSeconds;
        remote.Complete();
        m_Kit.Open();
        Assert.Equal(adText, m_Kit.spinAdText.text);
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        m_Kit.WaitForRest();
        Assert.Equal(waitText, m_Kit.spinText.text);
    }

    /// <summary>
    /// The rows cover different kinds of damage: plain text, a stamp of the right shape with month
    /// 13, day 45 and hour 99, and one that lacks its seconds.
    /// </summary>
    [Theory]
    [InlineData("abc", "13-45-2026 99:00:00")]
    [InlineData("03-14-2026 12:00", "not a time at all")]
    public void Damaged_stamps_read_as_ready_with_a_warning(string free, string ad)
    {
        m_Kit.profile.lastSpinTime = free;
        m_Kit.profile.lastAdSpinTime = ad;
        m_Kit.Open();
        Assert.Equal("START", m_Kit.spinText.text);
        Assert.Equal("4/4", m_Kit.spinAdText.text);
        Assert.True(m_Kit.menu.host.log.Contains(LogLevel.Warning, "is damaged"));
        Assert.Equal("empty", m_Kit.profile.lastSpinTime);
    }

    [Fact]
    public void A_clock_set_back_never_makes_the_wait_longer_than_one_period()
    {
        m_Kit.Open();
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        m_Kit.WaitForRest();
        // The device clock goes back a day: the wait restarts from now, no longer.
        m_Kit.Pass(-86400);
        Assert.Equal("04:00:00", m_Kit.spinText.text);
        m_Kit.Pass(14400);
        Assert.Equal("START", m_Kit.spinText.text);
    }

    [Fact]
    public void The_menu_marker_shows_within_two_seconds_of_a_spin_becoming_ready()
    {
        m_Kit.menu.host.Step(2);
        Assert.True(m_Kit.marker.activeSelf);
        // Both kinds of spin are put on hold, since either one being ready is reason enough for
        // the marker.
        m_Kit.profile.lastSpinTime = WheelKit.Stamp(m_Kit.now);
        m_Kit.profile.lastAdSpinTime = WheelKit.Stamp(m_Kit.now);
        m_Kit.profile.dailySpinCount = 0;
        m_Kit.menu.host.StepSeconds(2.1f);
        Assert.False(m_Kit.marker.activeSelf);
        // The clock is set directly because Pass would also step the host by 1.1 seconds, and the
        // marker would then have 3.2 seconds to appear instead of 2.1.
        m_Kit.now = m_Kit.now.AddSeconds(14400);
        m_Kit.menu.host.StepSeconds(2.1f);
        Assert.True(m_Kit.marker.activeSelf);
    }

    [Fact]
    public void Fewer_than_eight_rewards_repeat_around_the_wheel()
    {
        var wheel = m_Kit.wheel;
        wheel.rewards = wheel.rewards.Take(3).ToList();
        m_Kit.Open();
        Assert.True(m_Kit.menu.host.log.Contains(LogLevel.Warning, "they repeat around the wheel"));
        // With three rewards, slots 0, 3 and 6 share one, as do 1, 4 and 7, and 2 and 5.
        for (int i = 0; i < 8; i++)
        {
            Assert.True(wheel.TryGetSlotReward(i, out var r));
            Assert.True(wheel.TryGetSlotReward(i % 3, out var first));
            Assert.Equal(first.value, r.value);
        }
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        m_Kit.WaitForRest();
        Assert.InRange(wheel.lastSlot, 0, 7);
    }

    [Fact]
    public void A_wheel_without_its_menu_state_still_pays_and_says_so()
    {
        m_Kit.wheel.loadoutState = null;
        m_Kit.Open();
        var before = m_Kit.Holdings();
        m_Kit.menu.Click("RoulettePopup/Card/Spin");
        m_Kit.WaitForRest();
        Assert.NotEqual(before, m_Kit.Holdings());
        Assert.True(m_Kit.menu.host.log.Contains(LogLevel.Warning, "has no loadout state"));
    }

    /// <summary>
    /// Each slot covers 45 degrees, with slot 0 centred on zero. Slot numbers fall as the angle
    /// grows: 22.5 up to 67.5 is slot 7, the next range slot 6. An angle on an edge belongs to the
    /// range that starts there, so 337.4 is slot 1 and 337.5 is slot 0. Negative angles wrap, -50
    /// counting as 310, and NaN gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(22.5f, 7)]
    [InlineData(67.5f, 6)]
    [InlineData(180f, 4)]
    [InlineData(292.5f, 1)]
    [InlineData(337.4f, 1)]
    [InlineData(337.5f, 0)]
    [InlineData(-10f, 0)]
    [InlineData(-50f, 1)]
    [InlineData(float.NaN, -1)]
    public void Wheel_angles_map_to_slots(float angle, int slot) => Assert.Equal(slot, RouletteController.GetDirection(angle));

    /// <summary>
    /// Coins and premium are paid by value, while a power-up adds a single unit whatever its value:
    /// the magnet row has value 3 and still expects one. NONE marks the rows where no consumable
    /// may be added.
    /// </summary>
    [Theory]
    [InlineData(RouletteController.Type.COINS, 500, 500, 0, Consumable.ConsumableType.NONE)]
    [InlineData(RouletteController.Type.PREMIUM, 3, 0, 3, Consumable.ConsumableType.NONE)]
    [InlineData(RouletteController.Type.MAGNET, 3, 0, 0, Consumable.ConsumableType.COIN_MAG)]
    [InlineData(RouletteController.Type.LIFE, 1, 0, 0, Consumable.ConsumableType.EXTRALIFE)]
    [InlineData(RouletteController.Type.MULTIPLY, 2, 0, 0, Consumable.ConsumableType.SCORE_MULTIPLAYER)]
    [InlineData(RouletteController.Type.INVINCIBLE, 1, 0, 0, Consumable.ConsumableType.INVINCIBILITY)]
    public void A_reward_pays_its_amount_or_one_power_up(RouletteController.Type type, int value, int coins, int premium, Consumable.ConsumableType unit)
    {
        var p = m_Kit.profile;
        int c0 = p.coins, p0 = p.premium;
        RouletteController.AddReward(new RouletteController.Reward { type = type, value = value });
        Assert.Equal(c0 + coins, p.coins);
        Assert.Equal(p0 + premium, p.premium);
        if (unit != Consumable.ConsumableType.NONE) Assert.Equal(1, p.consumables[unit]);
        else Assert.Empty(p.consumables);
    }
}
