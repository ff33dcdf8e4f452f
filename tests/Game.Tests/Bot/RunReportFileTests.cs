using System.Text.Json;

namespace HordeRunner.Game.Tests.Bot;

public class RunReportFileTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_distance_is_written_as_null_and_the_report_stays_valid_json(float distance)
    {
        // A fresh name for each case keeps tests that run side by side off each other's file.
        var path = Path.Combine(Path.GetTempPath(), "i14-report-" + Guid.NewGuid().ToString("N") + ".json");
        // The second run is finite, which shows that null replaces single values and not the whole
        // list.
        var report = new RunReportFile
        {
            frames = 10,
            simulatedSeconds = double.NaN,
            wallSeconds = 1,
            meter = new RunReportMeter(),
            runs = new[] { new RunRecord { distance = distance, score = 5, obstacleType = "" }, new RunRecord { distance = 12, obstacleType = "" } },
            runInProgressDistance = distance,
        };
        // The file is deleted even when an assertion fails.
        try
        {
            report.Write(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Null, root.GetProperty("runs")[0].GetProperty("distance").ValueKind);
            Assert.Equal(12, root.GetProperty("runs")[1].GetProperty("distance").GetDouble());
            Assert.Equal(5, root.GetProperty("runs")[0].GetProperty("score").GetInt32());
            Assert.Equal(JsonValueKind.Null, root.GetProperty("runInProgressDistance").ValueKind);
            // One non-finite distance spoils the mean with 12 as well, so the average has to be
            // null too.
            Assert.Equal(JsonValueKind.Null, root.GetProperty("averageDistance").ValueKind);
            Assert.Equal(JsonValueKind.Null, root.GetProperty("simulatedSeconds").ValueKind);
        }
        finally { File.Delete(path); }
    }
}
