namespace HordeRunner.Game.Progression;

/// <summary>Run a distance within one run.</summary>
public class SingleRunMission : MissionBase
{
    public static int Level { get => MissionLadders.current.singleRun; set => MissionLadders.current.singleRun = value; }
    static readonly float[] k_Targets = { 500, 1000, 1500, 2000, 3000, 4000, 5000, 6000, 10000 };

    public override bool HaveProgressBar() => false;
    public override void Created() => Climb(ref MissionLadders.current.singleRun, k_Targets);
    public override void UpdateLevel() => Level = level;
    public override MissionType GetMissionType() => MissionType.SINGLE_RUN;
    public override string GetMissionTitle() => Localization.current.Format(TitleKey, TitleArg);
    public override string TitleKey => "mission.single_run";
    public override string GetMissionDesc() => GetMissionTitle();
    public override bool CanPlayAd() => Level < 2;
    public override void RunStart(TrackManager manager) => progress = 0;
    public override void Update(TrackManager manager) => progress = manager.worldDistance;
}
