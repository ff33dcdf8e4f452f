
namespace HordeRunner.Game.Progression;

/// <summary>The player's persistent profile: one per process, written whole to save.bin whenever a caller asks.</summary>
public partial class PlayerData
{
    public static PlayerData instance { get => FrontDoor.Get<PlayerData>(); private set => FrontDoor.Set(value); }

    // Save listeners and the test hook, in the world's registry with the profile.
    sealed class Shared
    {
        public Action saved;
        public Action<string> afterStep;
    }
    static Shared S => FrontDoor.State<Shared>();

    /// <summary>Raised after every completed save.</summary>
    public static event Action OnSaved { add => Multicast.Add(ref S.saved, value); remove => Multicast.Remove(ref S.saved, value); }

    /// <summary>Called after each step of a synchronous save with its name; tests look at the files as a crash there would leave them.</summary>
    internal static Action<string> afterSaveStep { get => S.afterStep; set => S.afterStep = value; }

    internal static readonly int s_Version = 16;
    /// <summary>A volume no one has set yet.</summary>
    public const float k_UnsetVolume = -3.4028235e38f;

    public string saveFile = "";
    /// <summary>A profile that never touches the disk (the one a replay is played with).</summary>
    [NonSerialized] public bool keptInMemory;
    public int playedRewardedAd;
    public int killedZombie;
    /// <summary>Coins and premium, changed only through the wallet.</summary>
    public readonly Wallet wallet;
    public int coins => wallet.coins;
    public int premium => wallet.premium;

    public PlayerData() => wallet = new Wallet(this);
    public Dictionary<Consumable.ConsumableType, int> consumables = new();
    public Dictionary<Consumable.ConsumableType, int> consumableUpgrades = new();
    public List<string> characters = new();
    public int usedCharacter;
    public int usedAccessory = -1;
    public List<string> characterAccessories = new();
    public List<string> themes = new();
    public int usedTheme;
    public List<HighscoreEntry> highscores = new();
    public List<MissionBase> missions = new();
    public string previousName = "Grimvale";
    public bool licenceAccepted;
    public bool tutorialDone;
    public float masterVolume = k_UnsetVolume;
    public float musicVolume = k_UnsetVolume;
    public float masterSFXVolume = k_UnsetVolume;
    public int openedGame;
    public int ftueLevel;
    public int rank;
    public int totalDistance;
    public int dailySpinCount;
    public string lastSpinTime = "empty";
    public string lastAdSpinTime = "empty";

    /// <summary>Makes <paramref name="profile"/> this world's profile without reading or writing any file.</summary>
    public static void UseInMemory(PlayerData profile)
    {
        profile.keptInMemory = true;
        instance = profile;
    }

    /// <summary>Makes the profile on first use and (re)loads it from disk on every call.</summary>
    public static void Create()
    {
        var profile = instance;
        if (profile != null && profile.keptInMemory) return;
        if (profile == null)
        {
            instance = profile = new PlayerData();
            // The catalogues load in the background while the profile is read.
            var world = World.Current;
            if (world?.assets != null)
            {
                var tasks = world.tasks;
                tasks.StartUnowned(CharacterDatabase.LoadDatabase());
                tasks.StartUnowned(ThemeDatabase.LoadDatabase());
            }
        }
        profile.saveFile = Application.persistentDataPath + "/save.bin";
        if (File.Exists(profile.saveFile)) profile.Read();
        else NewSave();
        profile.CheckMissionsCount();
        profile.PrepareBackgroundSave();
    }

    /// <summary>Resets the profile to a new game and writes it. High scores, name, terms, tutorial and volumes stay.</summary>
    public static void NewSave()
    {
        var profile = instance;
        if (profile == null)
        {
            instance = profile = new PlayerData { saveFile = Application.persistentDataPath + "/save.bin" };
        }
        profile.ResetToNewGame();
        profile.Save();
        profile.PrepareBackgroundSave();
    }

    void ResetToNewGame()
    {
        characters.Clear();
        themes.Clear();
        missions.Clear();
        characterAccessories.Clear();
        consumables.Clear();
        consumableUpgrades.Clear();
        usedCharacter = 0;
        usedTheme = 0;
        usedAccessory = -1;
        playedRewardedAd = 0;
        killedZombie = 0;
        wallet.Restore(0, 0);
        characters.Add("Kid");
        themes.Add("Day");
        dailySpinCount = 0;
        openedGame = 0;
        ftueLevel = 0;
        rank = 0;
        totalDistance = 0;
        lastSpinTime = "empty";
        lastAdSpinTime = "empty";
        CheckMissionsCount();
    }

    /// <summary>Drops the process's profile so the next Create starts from a fresh object (tests).</summary>
    internal static void DiscardInstance() => instance = null;

    static void RaiseSaved() => S.saved?.Invoke();

    public static string GetValueWithLeadZero(int value, int maxDigit)
    {
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text.Length >= maxDigit) return text;
        return new string('0', maxDigit - text.Length) + text;
    }

    // ------------------------------------------------------------ power-ups

    public void Consume(Consumable.ConsumableType type)
    {
        if (!consumables.TryGetValue(type, out int count)) return;
        count--;
        if (count == 0) consumables.Remove(type);
        else consumables[type] = count;
        Save();
    }

    public void Add(Consumable.ConsumableType type)
    {
        consumables.TryGetValue(type, out int count);
        consumables[type] = count + 1;
        Save();
    }

    public void IncreaseLevel(Consumable.ConsumableType type)
    {
        consumableUpgrades.TryGetValue(type, out int lvl);
        consumableUpgrades[type] = lvl + 1;
        Save();
    }

    /// <summary>The upgrade level; an unknown type is entered at level 0 (not saved).</summary>
    public int GetLevel(Consumable.ConsumableType type)
    {
        if (!consumableUpgrades.TryGetValue(type, out int lvl)) consumableUpgrades[type] = lvl = 0;
        return lvl;
    }

    // ------------------------------------------------------------ ownership (the buyer saves)

    public void AddCharacter(string name) => characters.Add(name);
    public void AddTheme(string theme) => themes.Add(theme);
    public void AddAccessory(string name) => characterAccessories.Add(name);

    // ------------------------------------------------------------ rank

    static int RankDistanceMultiplier => GameManager.instance != null ? GameManager.instance.rankDistanceMultiplayer : 2000;
    static int CoinsRewardBase => GameManager.instance != null ? GameManager.instance.coinsRewardBase : 750;
    static int PremiumRewardBase => GameManager.instance != null ? GameManager.instance.premiumRewardBase : 2;

    // Huge ranks would wrap to negative thresholds (a rank-up loop that never ends): the products stop at int.MaxValue.
    static int RankProduct(int multiplier, int r) => Saturating.ToInt((double)multiplier * ((double)r * r + r + 1));

    public int GetNextRankDistanceForRank(int rank) => RankProduct(RankDistanceMultiplier, rank);
    public int GetNextRankDistance() => GetNextRankDistanceForRank(rank);
    public int GetNextCoinReward() => RankProduct(CoinsRewardBase, rank);
    public int GetNextPremiumReward() => RankProduct(PremiumRewardBase, rank);

    /// <summary>Rank a loaded profile gets from its total distance; fixed thresholds, 6500 m and up keeps the stored rank.</summary>
    internal static int RankAtLoad(int totalDistance, int storedRank) =>
        totalDistance < 500 ? 0 : totalDistance < 1500 ? 1 : totalDistance < 3500 ? 2 : totalDistance < 6500 ? 3 : storedRank;
}
