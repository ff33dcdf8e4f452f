/*
 * Checks the high score list of PlayerData and the ordering of HighscoreEntry without touching a
 * save file. The list runs from the highest score down and holds at most ten entries, while the
 * two distance queries scan it by a value it is not sorted by.
 */
namespace HordeRunner.Game.Tests.Progression;

public class HighscoreTests
{
    /// <summary>
    /// Fills the list directly, bypassing InsertScore, so the caller's order stands and names e0,
    /// e1 and so on give the index.
    /// </summary>
    static PlayerData WithScores(params (int score, int distance)[] entries)
    {
        var p = new PlayerData();
        for (int i = 0; i < entries.Length; i++)
            p.highscores.Add(new HighscoreEntry("e" + i, entries[i].score, entries[i].distance));
        return p;
    }

    [Fact]
    public void ElevenInsertionsKeepTheTenHighestInDescendingOrder()
    {
        var p = new PlayerData();
        // Of these eleven scores the 10 must drop out; 55 comes last and lands between 60 and 50.
        int[] scores = { 50, 10, 90, 30, 70, 20, 100, 60, 40, 80, 55 };
        foreach (var s in scores) p.InsertScore(s, s * 2, "");

        Assert.Equal(new[] { 100, 90, 80, 70, 60, 55, 50, 40, 30, 20 }, p.highscores.Select(h => h.score));
        Assert.Equal(110, p.highscores.Single(h => h.score == 55).distance);
    }

    [Fact]
    public void AnEleventhScoreBelowAllOthersDisappearsAtOnce()
    {
        var p = new PlayerData();
        for (int i = 1; i <= 10; i++) p.InsertScore(i * 10, 0, "");
        p.InsertScore(5, 0, "late");
        Assert.Equal(10, p.highscores.Count);
        Assert.DoesNotContain(p.highscores, h => h.name == "late");
    }

    /// <summary>
    /// The expected number is the index where the score belongs in a descending list: 60 goes
    /// between 90 and 50, at 1, and 5 goes past the end, at 3.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 7, 0)]
    [InlineData(new[] { 90, 50, 10 }, 100, 0)]
    [InlineData(new[] { 90, 50, 10 }, 60, 1)]
    [InlineData(new[] { 90, 50, 10 }, 5, 3)]
    [InlineData(new[] { 90, 50, 50, 50, 10 }, 50, 2)] // the first probe that hits wins
    [InlineData(new[] { 90, 50, 10 }, 90, 0)]
    public void ScorePlaceIsTheBinarySearchResult(int[] scores, int score, int expected)
    {
        var p = WithScores(scores.Select(s => (s, 0)).ToArray());
        Assert.Equal(expected, p.GetScorePlace(score));
    }

    [Fact]
    public void EntriesOrderByScoreOnly()
    {
        // Entry a has the longest distance but the lowest score, so it must sort last.
        var list = new List<HighscoreEntry> { new("a", 5, 900), new("b", 20, 1), new("c", 10, 50) };
        list.Sort();
        Assert.Equal(new[] { "b", "c", "a" }, list.Select(e => e.name));
        Assert.Equal(0, new HighscoreEntry("x", 3, 1).CompareTo(new HighscoreEntry("y", 3, 99)));
    }

    [Fact]
    public void BestByDistanceTakesTheLastOfEqualDistances()
    {
        Assert.Equal((null, 0, 0), Tuple(new PlayerData().GetBestHighScoreByDistance()));
        // e1 and e3 tie at 700, and the later one must win.
        var p = WithScores((90, 300), (80, 700), (70, 200), (60, 700));
        Assert.Equal("e3", p.GetBestHighScoreByDistance().name);
    }

    [Theory]
    [InlineData(0, "e2")]     // 200 is the nearest above 0
    [InlineData(200, "e0")]   // an equal distance does not count
    [InlineData(250, "e0")]
    [InlineData(300, "e1")]   // of the two at 700 the front one
    [InlineData(700, null)]
    public void ClosestByDistanceIsTheNearestStrictlyBeyond(int distance, string expected)
    {
        var p = WithScores((90, 300), (80, 700), (70, 200), (60, 700));
        var e = p.GetClosestHighScoreByDistance(distance);
        Assert.Equal(expected, e.name);
        // With nothing farther ahead, the result is an entry with a null name and distance -1.
        if (expected == null) Assert.Equal(-1, e.distance);
    }

    static (string, int, int) Tuple(HighscoreEntry e) => (e.name, e.score, e.distance);
}
