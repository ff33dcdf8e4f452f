using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Game.Tests")]

namespace HordeRunner.Game.Progression;

public enum MissionType
{
    SINGLE_RUN = 0,
    PICKUP = 1,
    OBSTACLE_JUMP = 2,
    SLIDING = 3,
    MULTIPLIER = 4,
    MAX = 5,
}

/// <summary>A standing goal that pays premium currency. Each kind climbs its own ladder of targets.</summary>
public abstract class MissionBase
{
    public float progress;
    public float max;
    public int reward;
    public int level;

    public virtual bool HaveProgressBar() => true;
    /// <summary>Gives a freshly made mission its target, reward and level.</summary>
    public abstract void Created();
    /// <summary>Sets the kind's level counter to this mission's level.</summary>
    public abstract void UpdateLevel();
    public abstract MissionType GetMissionType();
    public abstract string GetMissionTitle();
    /// <summary>The string-table key of the title, and the value its {0} shows (the target).</summary>
    public abstract string TitleKey { get; }
    public virtual TextArg TitleArg => TextArg.Int((long)max);
    public abstract string GetMissionDesc();
    public abstract bool CanPlayAd();
    public abstract void RunStart(TrackManager manager);
    public abstract void Update(TrackManager manager);

    public bool isComplete => progress / max >= 1;

    public void Serialize(BinaryWriter w)
    {
        w.Write(progress);
        w.Write(max);
        w.Write(reward);
        w.Write(level);
    }

    public void Deserialize(BinaryReader r)
    {
        progress = r.ReadSingle();
        max = r.ReadSingle();
        reward = r.ReadInt32();
        level = r.ReadInt32();
        UpdateLevel();
    }

    /// <summary>A new, empty mission of the kind, or null for a value that names no kind.</summary>
    public static MissionBase GetNewMissionFromType(MissionType type) => type switch
    {
        MissionType.SINGLE_RUN => new SingleRunMission(),
        MissionType.PICKUP => new PickupMission(),
        MissionType.OBSTACLE_JUMP => new BarrierJumpMission(),
        MissionType.SLIDING => new SlidingMission(),
        MissionType.MULTIPLIER => new MultiplierMission(),
        _ => null,
    };

    /// <summary>Shared ladder step: the n-th mission of a kind asks for the n-th target and pays n.
    /// Past the end of the table the last target repeats while the reward keeps rising.</summary>
    protected void Climb(ref int kindLevel, float[] table)
    {
        // A ladder below its first step (a damaged save) starts again from it.
        int i = Math.Max(0, kindLevel);
        kindLevel = i + 1;
        level = i + 1;
        reward = i + 1;
        max = table[Math.Min(i, table.Length - 1)];
        progress = 0;
    }

    /// <summary>The target as a whole number, as the texts show it.</summary>
    protected string WholeMax => ((int)max).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every kind's level counter, so a failed load can put them back.</summary>
    internal static int[] SaveLevels() => new[]
    {
        SingleRunMission.Level, PickupMission.Level, BarrierJumpMission.Level, SlidingMission.Level, MultiplierMission.Level,
    };

    internal static void RestoreLevels(int[] levels)
    {
        SingleRunMission.Level = levels[0];
        PickupMission.Level = levels[1];
        BarrierJumpMission.Level = levels[2];
        SlidingMission.Level = levels[3];
        MultiplierMission.Level = levels[4];
    }
}
