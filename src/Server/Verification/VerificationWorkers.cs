using HordeRunner.Server.Hosting;
using HordeRunner.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace HordeRunner.Server.Verification;

/// <summary>Threads that take waiting runs from the database and play them. Any server process sharing the
/// database may take any run; a run's claim has a lease, so a run whose process died is taken again.</summary>
public sealed class VerificationWorkers : IHostedService
{
    readonly RunStore m_Runs;
    readonly IRunVerifier m_Verifier;
    readonly ServerOptions m_Options;
    readonly TimeProvider m_Clock;
    readonly ILogger m_Log;
    readonly SemaphoreSlim m_Wake = new(0);
    readonly CancellationTokenSource m_Stop = new();
    readonly List<Thread> m_Threads = new();
    readonly string m_Process = Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
    long m_Played;

    /// <summary>Replays played by this process (tests count them across processes).</summary>
    public long played => Interlocked.Read(ref m_Played);

    public VerificationWorkers(RunStore runs, IRunVerifier verifier, ServerOptions options, TimeProvider clock, ILogger<VerificationWorkers> log)
    {
        m_Runs = runs;
        m_Verifier = verifier is NoVerifier ? null : verifier;
        m_Options = options;
        m_Clock = clock;
        m_Log = log;
    }

    /// <summary>A run was just stored: a waiting worker takes it without waiting for its next look.</summary>
    public void Wake() => m_Wake.Release();

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (m_Verifier == null)
        {
            m_Log.LogWarning("No replay verifier in this server: submitted runs wait until a server that can play them takes them.");
            return Task.CompletedTask;
        }
        for (int i = 0; i < m_Options.verifierThreads; i++)
        {
            var t = new Thread(Loop) { IsBackground = true, Name = "verifier " + i };
            m_Threads.Add(t);
            t.Start(m_Process + "/" + i);
        }
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        m_Stop.Cancel();
        m_Wake.Release(m_Threads.Count);
        foreach (var t in m_Threads) t.Join(TimeSpan.FromSeconds(5));
        return Task.CompletedTask;
    }

    void Loop(object name)
    {
        string worker = (string)name;
        var ct = m_Stop.Token;
        while (!ct.IsCancellationRequested)
        {
            bool didOne;
            try { didOne = TakeOne(worker, ct); }
            catch (Exception e) when (!ct.IsCancellationRequested)
            {
                // The database may be restarting: say so and look again shortly.
                m_Log.LogWarning("Verifier {Worker}: {Error}", worker, e.Message);
                didOne = false;
            }
            catch (Exception) { break; }
            if (!didOne)
            {
                try { m_Wake.Wait(m_Options.verifierPoll, ct); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    bool TakeOne(string worker, CancellationToken stop)
    {
        var run = m_Runs.Claim(worker, m_Options.verifierLease);
        if (run == null) return false;
        ReplayOutcome got;
        string rejection;
        if (run.attempts > m_Options.verifierAttempts)
        {
            // Taken again and again: its verifications never finished (each took its process down).
            got = null;
            rejection = "the replay could not be verified";
        }
        else
        {
            got = PlayBounded(run, stop);
            if (stop.IsCancellationRequested) return false; // left to the lease: another process finishes it
            rejection = RunJudge.Rejection(run, got, m_Clock.GetUtcNow());
        }
        int day = RunJudge.Day(run.claim.playedAtMs);
        var achievements = rejection == null ? RunJudge.Achievements(got) : new List<string>();
        if (m_Runs.Finish(run, worker, got, rejection, day, achievements))
            m_Log.LogInformation("Run {Run} {Verdict}", run.id, rejection == null ? "verified" : "rejected: " + rejection);
        return true;
    }

    ReplayOutcome PlayBounded(ClaimedRun run, CancellationToken stop)
    {
        using var time = CancellationTokenSource.CreateLinkedTokenSource(stop);
        time.CancelAfter(m_Options.limits.time);
        Interlocked.Increment(ref m_Played);
        try
        {
            var got = m_Verifier.Play(run.replay, m_Options.limits, time.Token);
            if (time.IsCancellationRequested && !stop.IsCancellationRequested)
                return ReplayOutcome.Unplayable($"the replay took longer than {m_Options.limits.time.TotalSeconds:0} s to verify");
            return got ?? ReplayOutcome.Unplayable("the replay could not be played");
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return ReplayOutcome.Unplayable($"the replay took longer than {m_Options.limits.time.TotalSeconds:0} s to verify");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A replay that breaks the game's code costs its run, never the server.
            m_Log.LogWarning("Run {Run}: the verifier failed: {Error}", run.id, e.Message);
            return ReplayOutcome.Unplayable("the replay could not be played: " + e.GetType().Name);
        }
    }
}
