namespace HordeRunner.Game.Progression;

/// <summary>Reach a score multiplier within one run.</summary>
public class MultiplierMission : MissionBase
{
    public static int Level { get => MissionLadders.current.multiplier; set => MissionLadders.current.multiplier = value; }
    static readonly float[] k_Targets = { 3, 5, 8, 10, 15, 20 };

    public override bool HaveProgressBar() => false;
    public override void Created() => Climb(ref MissionLadders.current.multiplier, k_Targets);
    public override void UpdateLevel() => Level = level;
    public override MissionType GetMissionType() => MissionType.MULTIPLIER;
    public override string GetMissionTitle() => Localization.current.Format(TitleKey, TitleArg);
    public override string TitleKey => "mission.multiplier";
    public override string GetMissionDesc() => GetMissionTitle();
    public override bool CanPlayAd() => Level < 2;
    public override void RunStart(TrackManager manager) => progress = 0;

    public override void Update(TrackManager manager)
    {
        // Only a rise is stored, so a multiplier that drops later costs no progress.
        if (manager.multiplier > progress) progress = manager.multiplier;
    }
}
