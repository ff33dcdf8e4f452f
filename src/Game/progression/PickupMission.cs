using System.Globalization;

namespace HordeRunner.Game.Progression;

/// <summary>Pick up coins; the count adds up over runs.</summary>
public class PickupMission : MissionBase
{
    public static int Level { get => MissionLadders.current.pickup; set => MissionLadders.current.pickup = value; }
    static readonly float[] k_Targets = { 1000, 2000, 3000, 4000, 5000, 6000, 8000, 10000 };

    /// <summary>
    /// Serialize does not write this; RunStart sets it anew.
    /// </summary>
    public int previousCoinAmount;

    public override void Created() => Climb(ref MissionLadders.current.pickup, k_Targets);
    public override void UpdateLevel() => Level = level;
    public override MissionType GetMissionType() => MissionType.PICKUP;
    public override string GetMissionTitle() => Localization.current.Format(TitleKey, TitleArg);
    // The target may be fractional and is shown as it is.
    public override TextArg TitleArg => TextArg.Dec(max);
    public override string TitleKey => "mission.pickup";
    public override string GetMissionDesc() => GetMissionTitle();
    public override bool CanPlayAd() => Level < 2;
    public override void RunStart(TrackManager manager) => previousCoinAmount = 0;

    public override void Update(TrackManager manager)
    {
        int coins = manager.characterController.coins;
        // With a baseline of 10 and 14 coins now, this adds 4.
        progress += coins - previousCoinAmount;
        previousCoinAmount = coins;
    }
}
