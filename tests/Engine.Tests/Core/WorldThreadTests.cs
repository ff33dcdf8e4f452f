namespace HordeRunner.Engine.Tests.Core;

/// <summary>A world's settings are reached from its own thread only: a worker thread with no world
/// fails with a message saying so instead of quietly reading defaults of no world.</summary>
public class WorldThreadTests
{
    [Fact]
    public void A_thread_without_a_world_fails_clearly_and_a_worlds_thread_reads_its_own_settings()
    {
        var world = new World();
        Application.persistentDataPath = "/tmp/horde-world-a";
        try
        {
            Exception onWorker = null;
            var worker = new Thread(() =>
            {
                try { _ = Application.persistentDataPath; }
                catch (Exception e) { onWorker = e; }
            }) { Name = "sound task" };
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
            Assert.IsType<InvalidOperationException>(onWorker);
            Assert.Contains("No world is current on thread", onWorker.Message);
            Assert.Contains("'sound task'", onWorker.Message);

            // A thread begun for set-up hands what it set to the world it makes next.
            string seen = null;
            var t = new Thread(() =>
            {
                WorldServices.BeginSetUp();
                Application.persistentDataPath = "/tmp/horde-world-b";
                var other = new World();
                seen = other.services == WorldServices.current ? Application.persistentDataPath : "another registry";
                other.Close();
            });
            t.Start();
            Assert.True(t.Join(TimeSpan.FromSeconds(30)));
            Assert.Equal("/tmp/horde-world-b", seen);
            Assert.Equal("/tmp/horde-world-a", Application.persistentDataPath);
        }
        finally { world.Close(); }
    }
}
