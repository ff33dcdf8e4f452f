namespace HordeRunner.Game.Characters;

/// <summary>What dealt the fatal hit and how the run stood at that moment.</summary>
public struct DeathEvent
{
    public string character;
    public string obstacleType;
    public string themeUsed;
    public int coins;
    public int premium;
    public int score;
    public float worldDistance;
}
