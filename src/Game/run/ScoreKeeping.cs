namespace HordeRunner.Game.Run;

/// <summary>The run's score and multiplier rules, apart from the track that feeds them.</summary>
public static class ScoreKeeping
{
    /// <summary>Adds <paramref name="distance"/> to the carried fraction and returns the score of its whole
    /// units at <paramref name="multiplier"/>; the fraction left over carries to the next step.</summary>
    public static int ScoreFor(ref float carried, float distance, int multiplier)
    {
        carried += distance;
        int units = (int)MathF.Floor(carried);
        carried -= units;
        return units * multiplier;
    }

    /// <summary>Rank + 1 + one per <paramref name="perDistance"/> metres run, then every modifier in the
    /// order it was registered.</summary>
    public static int Multiplier(int rank, float worldDistance, int perDistance, MultiplierModifier[] modifiers)
    {
        int m = rank + (int)MathF.Floor(worldDistance / perDistance) + 1;
        for (int i = 0; i < modifiers.Length; i++) m = modifiers[i](m);
        return m;
    }
}
