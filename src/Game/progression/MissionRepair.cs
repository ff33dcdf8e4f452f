
namespace HordeRunner.Game.Progression;

/// <summary>Missions read from a save that no ladder could have made: a level below the first, a target
/// that is not a positive number, a negative reward. Each is put right (or, without a target, dropped for
/// a new one) with a warning, and the kinds' ladders are set again from what is left.</summary>
static class MissionRepair
{
    public static void Fix(PlayerData p)
    {
        for (int i = p.missions.Count - 1; i >= 0; i--)
        {
            var m = p.missions[i];
            string kind = m.GetMissionType().ToString();
            if (!(float.IsFinite(m.max) && m.max > 0))
            {
                Log.Warning($"The profile's {kind} mission has the target {m.max}; dropped it for a new one.");
                p.missions.RemoveAt(i);
                continue;
            }
            m.level = ProfileRepair.AtLeastZero(m.level, kind + " mission level");
            m.reward = ProfileRepair.AtLeastZero(m.reward, kind + " mission reward");
            if (!(float.IsFinite(m.progress) && m.progress >= 0))
            {
                Log.Warning($"The profile's {kind} mission has the progress {m.progress}; using 0.");
                m.progress = 0;
            }
        }
        // A ladder counter was set by whichever mission of its kind was read last, a dropped one included.
        var levels = MissionBase.SaveLevels();
        for (int k = 0; k < levels.Length; k++) levels[k] = Math.Max(0, levels[k]);
        MissionBase.RestoreLevels(levels);
        foreach (var m in p.missions) m.UpdateLevel();
    }
}
