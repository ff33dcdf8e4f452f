namespace HordeRunner.Game.Progression;

/// <summary>Slide for a distance; adds up over runs.</summary>
public class SlidingMission : MissionBase
{
    public static int Level { get => MissionLadders.current.sliding; set => MissionLadders.current.sliding = value; }
    static readonly float[] k_Targets = { 20, 30, 75, 150, 300, 500, 750, 1000, 5000 };

    float m_PreviousWorldDist;

    public override void Created() => Climb(ref MissionLadders.current.sliding, k_Targets);
    public override void UpdateLevel() => Level = level;
    public override MissionType GetMissionType() => MissionType.SLIDING;
    public override string GetMissionTitle() => Localization.current.Format(TitleKey, TitleArg);
    public override string TitleKey => "mission.slide";
    public override string GetMissionDesc() => GetMissionTitle();
    public override bool CanPlayAd() => Level < 2;
    public override void RunStart(TrackManager manager) => m_PreviousWorldDist = manager.worldDistance;

    public override void Update(TrackManager manager)
    {
        if (manager.characterController.isSliding)
            progress += manager.worldDistance - m_PreviousWorldDist;
        // Moved on even when not sliding; otherwise a slide beginning at 100 after the last one
        // ended at 40 would also count the 60 metres between.
        m_PreviousWorldDist = manager.worldDistance;
    }
}
