
namespace HordeRunner.Game.Progression;

/// <summary>The player's persistent profile: one per process, written whole to save.bin whenever a caller
/// asks. The record and its small operations live here; <see cref="ProfileStore"/> writes and reads the
/// file, <see cref="Wallet"/> holds the currencies, <see cref="HighscoreTable"/> and <see cref="RankRules"/>
/// are the list's and the rank's rules, and the missions' operations are beside this file.</summary>
public partial class PlayerData
{
    public static PlayerData instance { get => FrontDoor.Get<PlayerData>(); private set => FrontDoor.Set(value); }

    // The test hook, in the world's registry with the profile.
    sealed class Shared
    {
        public Action<string> afterStep;
    }
    static Shared S => FrontDoor.State<Shared>();

    /// <summary>Raised after every completed save. For callers outside the scene graph; screens declare
    /// <see cref="ProfileSaves"/> instead.</summary>
    public static event Action OnSaved { add => FrontDoor.State<ProfileSaves>().saved += value; remove => FrontDoor.State<ProfileSaves>().saved -= value; }

    /// <summary>Called after each step of a synchronous save with its name; tests look at the files as a crash there would leave them.</summary>
    internal static Action<string> afterSaveStep { get => S.afterStep; set => S.afterStep = value; }

    internal static readonly int s_Version = 16;
    /// <summary>A volume no one has set yet.</summary>
    public const float k_UnsetVolume = -3.4028235e38f;

    // The record's fields are public by design: the screens read and change them directly (a purchase, a
    // choice of runner or theme, a volume) and save the profile themselves; the file format reads and
    // writes them all. Only the currencies are kept behind the wallet.
    public string saveFile = "";
    /// <summary>A profile that never touches the disk (the one a replay is played with).</summary>
    [NonSerialized] public bool keptInMemory;
    public int playedRewardedAd;
    public int killedZombie;
    /// <summary>Coins and premium, changed only through the wallet.</summary>
    public readonly Wallet wallet;
    public int coins => wallet.coins;
    public int premium => wallet.premium;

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
    /// <summary>The player bought "remove_ads": no interstitials and no banner any more.</summary>
    public bool noAds;
    /// <summary>Store transactions already credited, so a purchase handed over again is never paid twice.</summary>
    public List<string> creditedPurchases = new();

    readonly ProfileStore m_Store;

    public PlayerData()
    {
        wallet = new Wallet(this);
        m_Store = new ProfileStore(this);
    }

    public bool HasCredited(string transactionId) => transactionId != null && creditedPurchases.Contains(transactionId);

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

    internal void ResetToNewGame()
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

    internal static void RaiseSaved() => FrontDoor.State<ProfileSaves>().Raise();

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

    public int GetNextRankDistanceForRank(int rank) => RankRules.NextRankDistance(rank);
    public int GetNextRankDistance() => GetNextRankDistanceForRank(rank);
    public int GetNextCoinReward() => RankRules.NextCoinReward(rank);
    public int GetNextPremiumReward() => RankRules.NextPremiumReward(rank);
    internal static int RankAtLoad(int totalDistance, int storedRank) => RankRules.AtLoad(totalDistance, storedRank);

    // ------------------------------------------------------------ high scores

    public int GetScorePlace(int score) => HighscoreTable.Place(highscores, score);
    public void InsertScore(int score, int distance, string name) => HighscoreTable.Insert(highscores, score, distance, name);
    public HighscoreEntry GetBestHighScoreByDistance() => HighscoreTable.BestByDistance(highscores);
    public HighscoreEntry GetClosestHighScoreByDistance(int distance) => HighscoreTable.ClosestBeyond(highscores, distance);

    // ------------------------------------------------------------ the file

    /// <summary>Writes the whole profile: a temporary file beside save.bin, flushed to disk, then moved over it,
    /// keeping the previous file as save.bin.bak at every instant. A failed write keeps the profile in memory and logs an error.</summary>
    public void Save() => m_Store.TrySave();

    /// <summary>As <see cref="Save"/>, telling whether the file was written.</summary>
    public bool TrySave() => m_Store.TrySave();

    /// <summary>Saves without holding up the frame, through a background writer. For changes made mid-run.</summary>
    public void SaveInBackground() => m_Store.SaveInBackground();

    /// <summary>Makes the writer thread and the buffers ahead of the first mid-run save.</summary>
    internal void PrepareBackgroundSave() => m_Store.PrepareBackgroundSave();

    /// <summary>Waits for background saves to reach the disk (quitting, tests).</summary>
    public static bool WaitForBackgroundSaves(int timeoutMs = 5000) => ProfileStore.WaitForBackgroundSaves(timeoutMs);

    /// <summary>Loads save.bin. A file that cannot be read never half-loads: the backup is tried, else the
    /// damaged file is moved aside and a new profile started.</summary>
    public void Read()
    {
        // A snapshot still on its way to the disk is newer than the file: let it land first.
        WaitForBackgroundSaves();
        m_Store.ReadOrReplace();
        ProfileRepair.FixRanges(this);
    }

    /// <summary>Reads a save file without touching the live profile or any file. Throws
    /// <see cref="InvalidDataException"/> naming the fault when the file cannot be read.</summary>
    public static PlayerData ReadFile(string path, out int version)
    {
        if (!ProfileStore.TryParse(path, new PlayerData { saveFile = path }, out var loaded, out version, out string error))
            throw new InvalidDataException(error);
        return loaded;
    }

    /// <summary>Takes every field from <paramref name="o"/>, refilling this profile's own collections so
    /// anyone holding them sees the new contents.</summary>
    internal void CopyFrom(PlayerData o)
    {
        saveFile = o.saveFile;
        playedRewardedAd = o.playedRewardedAd;
        killedZombie = o.killedZombie;
        wallet.Restore(o.coins, o.premium);
        Refill(consumables, o.consumables);
        Refill(consumableUpgrades, o.consumableUpgrades);
        Refill(characters, o.characters);
        usedCharacter = o.usedCharacter;
        usedAccessory = o.usedAccessory;
        Refill(characterAccessories, o.characterAccessories);
        Refill(themes, o.themes);
        usedTheme = o.usedTheme;
        Refill(highscores, o.highscores);
        Refill(missions, o.missions);
        previousName = o.previousName;
        licenceAccepted = o.licenceAccepted;
        tutorialDone = o.tutorialDone;
        masterVolume = o.masterVolume;
        musicVolume = o.musicVolume;
        masterSFXVolume = o.masterSFXVolume;
        openedGame = o.openedGame;
        ftueLevel = o.ftueLevel;
        rank = o.rank;
        totalDistance = o.totalDistance;
        dailySpinCount = o.dailySpinCount;
        lastSpinTime = o.lastSpinTime;
        lastAdSpinTime = o.lastAdSpinTime;
        noAds = o.noAds;
        Refill(creditedPurchases, o.creditedPurchases);
    }

    static void Refill<T>(List<T> into, List<T> from)
    {
        if (ReferenceEquals(into, from)) return;
        into.Clear();
        into.AddRange(from);
    }

    static void Refill(Dictionary<Consumable.ConsumableType, int> into, Dictionary<Consumable.ConsumableType, int> from)
    {
        if (ReferenceEquals(into, from)) return;
        into.Clear();
        foreach (var kv in from) into[kv.Key] = kv.Value;
    }
}
