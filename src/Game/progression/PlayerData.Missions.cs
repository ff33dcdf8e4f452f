namespace HordeRunner.Game.Progression;

public partial class PlayerData
{
    const int k_MinMissionCount = 2;

    public void CheckMissionsCount()
    {
        while (missions.Count < k_MinMissionCount) AddMission();
    }

    /// <summary>Appends a new mission of a random kind. Not saved.</summary>
    public void AddMission()
    {
        int type = SharedRandom.current.Range(0, (int)MissionType.MAX);
        var mission = MissionBase.GetNewMissionFromType((MissionType)type);
        mission.Created();
        missions.Add(mission);
    }

    public void StartRunMissions(TrackManager manager)
    {
        // A completed mission waits for its claim: a new run would reset a single-run goal to 0.
        for (int i = 0; i < missions.Count; i++) if (!missions[i].isComplete) missions[i].RunStart(manager);
    }

    public void UpdateMissions(TrackManager manager)
    {
        for (int i = 0; i < missions.Count; i++) if (!missions[i].isComplete) missions[i].Update(manager);
    }

    public bool AnyMissionComplete()
    {
        for (int i = 0; i < missions.Count; i++)
            if (missions[i].progress / missions[i].max >= 1) return true;
        return false;
    }

    /// <summary>Pays a completed mission and replaces it with a new random one.</summary>
    public void ClaimMission(MissionBase mission)
    {
        wallet.Credit(Currency.Premium, mission.reward, WalletSave.WithCaller);
        EngineAnalytics.service.ItemAcquired(new ItemTransaction("premium", "mission", mission.reward, "anchovies", premium,
            "consumable", rank.ToString(System.Globalization.CultureInfo.InvariantCulture), null));
        missions.Remove(mission);
        CheckMissionsCount();
        Save();
    }
}
