using System.Text.Json;

namespace HordeRunner.Runner.Host;

/// <summary>The JSON object <c>--report FILE</c> writes at exit.</summary>
public sealed class RunReportFile
{
    public int frames;
    public double simulatedSeconds, wallSeconds;
    public long allocatedBytes, peakWorkingSetBytes, heapBytesEnd;
    /// <summary>Garbage collections of each generation while the session ran (the one at the end not counted).</summary>
    public int[] gcCollections = new int[3];
    /// <summary>Copies the track's pool had to make because none was free, loading screens included.</summary>
    public int poolCopiesMadeOnDemand, segmentCopiesMadeOnDemand;
    public int liveObjectsEarly, liveObjectsEnd, worldRootsEnd;
    public int warnings, errors;
    public bool window;
    public RunReportMeter meter;
    public IReadOnlyList<RunRecord> runs;
    public IReadOnlyList<PurchaseRecord> purchases = Array.Empty<PurchaseRecord>();
    public float? runInProgressDistance;
    public int? runInProgressScore, runInProgressCoins;
    public IReadOnlyList<SpinRecord> spins = Array.Empty<SpinRecord>();

    // JSON has no NaN or infinity: a value that is not a finite number is written as null.
    static void Number(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    public void Write(string path)
    {
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", frames);
        Number(w, "simulatedSeconds", simulatedSeconds);
        Number(w, "wallSeconds", wallSeconds);
        Number(w, "speedup", wallSeconds > 0 ? simulatedSeconds / wallSeconds : 0);
        w.WriteNumber("allocatedBytes", allocatedBytes);
        // Steady running: no segment laid or passed, nothing started or loaded during the frame.
        Number(w, "allocatedBytesPerFrameInRun", meter.steadyRunFrames > 0 ? (double)meter.steadyRunBytes / meter.steadyRunFrames : 0);
        w.WriteNumber("steadyRunFrames", meter.steadyRunFrames);
        w.WriteNumber("maxAllocatedBytesInSteadyFrame", meter.maxSteadyFrameBytes);
        // Every frame of running, segment laying and pickups included.
        Number(w, "allocatedBytesPerFrameRunningAll", meter.runningFrames > 0 ? (double)meter.runningBytes / meter.runningFrames : 0);
        // Every frame the character runs through, segments being laid and pickups included.
        w.WriteNumber("movingFrames", meter.movingFrames);
        Number(w, "allocatedBytesPerMovingFrame", meter.movingFrames > 0 ? (double)meter.movingBytes / meter.movingFrames : 0);
        w.WriteNumber("maxAllocatedBytesInMovingFrame", meter.maxMovingFrameBytes);
        w.WriteNumber("maxAllocatedBytesInMovingFrameAt", meter.maxMovingFrameAt);
        w.WriteStartObject("gcCollections");
        for (int g = 0; g < gcCollections.Length; g++) w.WriteNumber("gen" + g, gcCollections[g]);
        w.WriteEndObject();
        w.WriteNumber("gcCollectionsWhileMoving", meter.movingCollections);
        w.WriteNumber("poolCopiesMadeOnDemand", poolCopiesMadeOnDemand);
        w.WriteNumber("segmentCopiesMadeOnDemand", segmentCopiesMadeOnDemand);
        w.WriteNumber("peakWorkingSetBytes", peakWorkingSetBytes);
        // Objects in the hierarchy a minute in and at the end: a leak shows as growth, whatever the load.
        w.WriteNumber("liveObjectsEarly", liveObjectsEarly);
        w.WriteNumber("liveObjectsEnd", liveObjectsEnd);
        w.WriteNumber("worldRootsEnd", worldRootsEnd);
        w.WriteNumber("heapBytesEnd", heapBytesEnd);
        w.WriteNumber("warnings", warnings);
        w.WriteNumber("errors", errors);
        // Running frames of the second half of the session, when the code has been optimised.
        w.WriteNumber("warmFrameMicroseconds", meter.MedianWarmFrameUs());
        // Start-up: wall milliseconds since the process started, and the main thread's processor milliseconds.
        w.WriteStartObject("startupMilliseconds");
        foreach (var (name, wall, _) in StartupClock.points) Number(w, name, Math.Round(wall, 1));
        w.WriteEndObject();
        w.WriteStartObject("startupMainThreadCpuMilliseconds");
        foreach (var (name, _, cpu) in StartupClock.points) Number(w, name, Math.Round(cpu, 1));
        w.WriteEndObject();
        if (window)
        {
            // Work per frame (input, game, drawing, buffer swap), without the wait for the 60 Hz tick.
            w.WriteNumber("timedFrames", meter.timedFrames);
            Number(w, "medianFrameMs", meter.MedianFrameMs());
            Number(w, "p95FrameMs", meter.P95FrameMs());
            Number(w, "medianRunFrameMs", meter.MedianRunFrameMs());
            // The frames drawn: on a loaded machine fewer than the steps, each taking longer.
            w.WriteNumber("drawnFrames", meter.drawnFrames);
            Number(w, "medianDrawnFrameMs", meter.MedianDrawnFrameMs());
            Number(w, "p95DrawnFrameMs", meter.P95DrawnFrameMs());
            // What each frame sent to OpenGL: draw calls and bytes uploaded into buffers.
            w.WriteNumber("glDrawsPerFrameMedian", meter.MedianGlDraws());
            w.WriteNumber("glDrawsPerFrameMax", meter.maxGlDraws);
            w.WriteNumber("uploadedBytesPerFrame", meter.timedFrames > 0 ? (double)meter.uploadedBytes / meter.timedFrames : 0);
            w.WriteNumber("uploadedBytesPerFrameMax", meter.maxUploadedBytes);
            w.WriteNumber("uploadedBytesPerSteadyFrame", meter.steadyUploadFrames > 0 ? (double)meter.steadyUploadedBytes / meter.steadyUploadFrames : 0);
        }
        w.WriteStartArray("runs");
        double total = 0;
        foreach (var r in runs)
        {
            total += r.distance;
            w.WriteStartObject();
            Number(w, "distance", r.distance);
            w.WriteNumber("score", r.score);
            w.WriteNumber("coins", r.coins);
            w.WriteNumber("premium", r.premium);
            w.WriteNumber("killedZombie", r.killedZombie);
            w.WriteNumber("multiplierMax", r.multiplierMax);
            w.WriteNumber("powerups", r.powerups);
            w.WriteBoolean("revived", r.revived);
            w.WriteString("obstacleType", r.obstacleType);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // Over finished runs only; a bot that never dies has no average yet, only the run it is on.
        if (runs.Count > 0) Number(w, "averageDistance", total / runs.Count);
        else w.WriteNull("averageDistance");
        if (runInProgressDistance is float d) Number(w, "runInProgressDistance", d);
        else w.WriteNull("runInProgressDistance");
        if (runInProgressScore is int score) w.WriteNumber("runInProgressScore", score);
        else w.WriteNull("runInProgressScore");
        if (runInProgressCoins is int coins) w.WriteNumber("runInProgressCoins", coins);
        else w.WriteNull("runInProgressCoins");
        // The reward wheel's paid spins, in order: free or advert, and what each paid.
        w.WriteStartArray("spins");
        foreach (var s in spins)
        {
            w.WriteStartObject();
            w.WriteString("kind", s.kind);
            w.WriteString("type", s.type);
            w.WriteNumber("value", s.value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("purchases");
        foreach (var p in purchases)
        {
            w.WriteStartObject();
            w.WriteString("item", p.item);
            w.WriteString("currency", p.currency);
            w.WriteNumber("price", p.price);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
