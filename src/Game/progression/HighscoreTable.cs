namespace HordeRunner.Game.Progression;

/// <summary>The rules of the profile's high-score list: highest score first, at most ten entries.</summary>
public static class HighscoreTable
{
    public const int k_MaxHighscores = 10;

    /// <summary>Binary search for the place of <paramref name="score"/> in the descending list.</summary>
    public static int Place(List<HighscoreEntry> highscores, int score)
    {
        int lo = 0, hi = highscores.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            int probe = highscores[mid].score;
            if (probe == score) return mid;
            if (score < probe) lo = mid + 1;
            else hi = mid - 1;
        }
        return lo;
    }

    public static void Insert(List<HighscoreEntry> highscores, int score, int distance, string name)
    {
        highscores.Insert(Place(highscores, score), new HighscoreEntry(name, score, distance));
        while (highscores.Count > k_MaxHighscores) highscores.RemoveAt(highscores.Count - 1);
    }

    /// <summary>The farthest run; among equal distances the one nearest the end of the list.</summary>
    public static HighscoreEntry BestByDistance(List<HighscoreEntry> highscores)
    {
        if (highscores.Count == 0) return new HighscoreEntry(null, 0, 0);
        var best = highscores[0];
        for (int i = 1; i < highscores.Count; i++)
            if (highscores[i].distance >= best.distance) best = highscores[i];
        return best;
    }

    /// <summary>The nearest run strictly beyond <paramref name="distance"/>, or distance −1 when there is none.</summary>
    public static HighscoreEntry ClosestBeyond(List<HighscoreEntry> highscores, int distance)
    {
        var found = new HighscoreEntry(null, 0, -1);
        bool any = false;
        for (int i = 0; i < highscores.Count; i++)
        {
            var e = highscores[i];
            if (e.distance <= distance) continue;
            if (!any || e.distance < found.distance) { found = e; any = true; }
        }
        return found;
    }
}
