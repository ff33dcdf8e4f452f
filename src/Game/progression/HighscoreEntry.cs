namespace HordeRunner.Game.Progression;

/// <summary>One finished run in the local high-score list.</summary>
public struct HighscoreEntry : IComparable<HighscoreEntry>
{
    public string name;
    public int score;
    /// <summary>Whole metres.</summary>
    public int distance;

    public HighscoreEntry(string name, int score, int distance)
    {
        this.name = name;
        this.score = score;
        this.distance = distance;
    }

    /// <summary>Higher scores sort first; name and distance take no part.</summary>
    public int CompareTo(HighscoreEntry other) => other.score.CompareTo(score);

    public override string ToString() => $"{name} {score} ({distance} m)";
}
