namespace HordeRunner.Game.Replays;

/// <summary>What a run is played again from: everything about its start that changes it, and its
/// moments of input by the frame they fell on, counted from the frame the track was seeded.</summary>
public sealed class RunReplay
{
    public string gameVersion = "";
    /// <summary>Hash of the content the run depends on (<see cref="ReplayContentHash"/>).</summary>
    public ulong contentHash;
    public RunStart start = new();
    public readonly List<ReplayEvent> events = new(ReplayFormat.EventsReserved);
    public RunOutcome result;
}

/// <summary>The start of a run: the seed lays the track; the rest picks the runner, the theme and
/// the numbers the run's rules read.</summary>
public sealed class RunStart
{
    public int seed;
    /// <summary>The seed the level was laid with behind the menu (its first segment).</summary>
    public int levelSeed;
    public string character = "";
    /// <summary>Index of the accessory worn, -1 for none.</summary>
    public int accessory = -1;
    public string theme = "";
    public Consumable.ConsumableType powerupTakenIn = Consumable.ConsumableType.NONE;
    /// <summary>Upgrade level of each power-up kind, by <see cref="Consumable.ConsumableType"/>.</summary>
    public byte[] upgradeLevels = new byte[(int)Consumable.ConsumableType.MAX_COUNT];
    /// <summary>The profile's rank: the score multiplier grows with it.</summary>
    public int rank;
    public float minSpeed, maxSpeed, acceleration;
    public int lives = 1;
    public bool daily;
    /// <summary>0: the plain run; other modifiers are not recorded.</summary>
    public byte modifier;

    public bool SameAs(RunStart o) =>
        seed == o.seed && levelSeed == o.levelSeed && character == o.character && accessory == o.accessory && theme == o.theme
        && powerupTakenIn == o.powerupTakenIn && upgradeLevels.AsSpan().SequenceEqual(o.upgradeLevels) && rank == o.rank
        && BitConverter.SingleToInt32Bits(minSpeed) == BitConverter.SingleToInt32Bits(o.minSpeed)
        && BitConverter.SingleToInt32Bits(maxSpeed) == BitConverter.SingleToInt32Bits(o.maxSpeed)
        && BitConverter.SingleToInt32Bits(acceleration) == BitConverter.SingleToInt32Bits(o.acceleration)
        && lives == o.lives && daily == o.daily && modifier == o.modifier;
}

/// <summary>One moment of input: what happened and on which frame of the run.</summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind);

/// <summary>What a replay records. The numbers are the file's bytes: never renumber.</summary>
public enum ReplayEventKind : byte
{
    Left = 0, Right = 1, Jump = 2, Slide = 3, Attack = 4, PowerUp = 5,
    /// <summary>The pause menu opened (the button or the back key).</summary>
    Pause = 10,
    Resume = 11,
    /// <summary>The window lost focus (before the frame's step) and got it back.</summary>
    FocusLost = 12,
    FocusBack = 13,
    /// <summary>The revive offer: paid with premium, an advert asked for, the advert watched, declined.</summary>
    RevivePremium = 20,
    AdvertAsked = 21,
    ReviveAdvert = 22,
    AdvertNotWatched = 23,
    Decline = 24,
    /// <summary>The pause menu's quit: the run ends there.</summary>
    Quit = 25,
}

/// <summary>How a run ended: the figures a board shows, with the distance's exact bits.</summary>
public readonly record struct RunOutcome(int frames, float distance, int score, int coins, int premium, int kills, string cause)
{
    public bool SameAs(RunOutcome o) => frames == o.frames && BitConverter.SingleToInt32Bits(distance) == BitConverter.SingleToInt32Bits(o.distance)
        && score == o.score && coins == o.coins && premium == o.premium && kills == o.kills && (cause ?? "") == (o.cause ?? "");

    public override string ToString() =>
        $"{frames} frames, distance {distance} (0x{BitConverter.SingleToUInt32Bits(distance):x8}), score {score}, coins {coins}, premium {premium}, kills {kills}, cause \"{cause}\"";
}
