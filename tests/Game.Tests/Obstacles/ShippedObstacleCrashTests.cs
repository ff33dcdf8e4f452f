using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Obstacles;

/// <summary>The shipped obstacles stand on the road; running into one is a crash wherever it stands.</summary>
public sealed class ShippedObstacleCrashTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    sealed class Met { public bool mirrored, afterShift, crashed; public string kind; }

    [Fact]
    public void A_runner_kept_in_the_centre_lane_crashes_into_every_bus_mirrored_or_not_after_the_world_shifted_back()
    {
        TrackManager.instance.trackSeed = 1;
        m_Kit.StartRun(invincible: false);
        var runner = m_Kit.character;
        var contacts = runner.characterCollider;
        var volume = contacts.GetComponent<BoxCollider>();
        var met = new Dictionary<Obstacle, Met>();
        int shifts = 0;
        float lastZ = runner.transform.position.Z;
        var crashedInto = contacts.passedThrough;
        // Seed 1 lays buses both ways round in the centre lane, the first ones well after a shift.
        for (int frame = 0; frame < 150 * 60 && !(met.Values.Any(m => m.kind == "bus" && m.mirrored) && met.Values.Any(m => m.kind == "bus" && !m.mirrored)); frame++)
        {
            runner.currentLife = 3;
            if (runner.currentLane != 1 && runner.isRunning) runner.ChangeLane(1 - runner.currentLane);
            m_Kit.host.Step();
            float z = runner.transform.position.Z;
            if (z < lastZ - 50f) shifts++;
            lastZ = z;
            if (contacts.passedThrough != crashedInto)
            {
                crashedInto = contacts.passedThrough;
                if (crashedInto != null && met.TryGetValue(crashedInto, out var m) && runner.currentLife == 2) m.crashed = true;
            }
            var reach = volume.bounds;
            foreach (var segment in m_Kit.track.segments)
                foreach (var obstacle in segment.objectRoot.GetComponentsInChildren<Obstacle>())
                {
                    var box = obstacle.GetComponent<BoxCollider>();
                    if (box == null || obstacle is ZombieObstacle || met.ContainsKey(obstacle) || !box.bounds.Intersects(reach)) continue;
                    var entry = new Met { kind = obstacle is TwoLlaneObstacle ? "bus" : obstacle.GetType().Name, mirrored = obstacle.transform.lossyScale.X < 0, afterShift = shifts > 0 };
                    met[obstacle] = entry;
                    // The contact of this very step.
                    if (contacts.passedThrough == obstacle && runner.currentLife == 2) entry.crashed = true;
                }
        }

        var buses = met.Values.Where(m => m.kind == "bus").ToList();
        Assert.Contains(buses, m => m.mirrored && m.afterShift);
        Assert.Contains(buses, m => !m.mirrored && m.afterShift);
        Assert.All(met.Values, m => Assert.True(m.crashed, $"ran through a {(m.mirrored ? "mirrored " : "")}{m.kind} without a crash"));
    }
}
