using System.Diagnostics;

namespace HordeRunner.Engine.Tests.Core;

/// <summary>Data files anybody can replace: pipes, devices and links are refused at once with a reason,
/// and nothing is read past the cap.</summary>
public class DataFileTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("hr-datafile-").FullName;
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    string In(string name) => Path.Combine(m_Dir, name);

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Run on another thread, so a read that blocks fails the test instead of hanging it.
    static Exception Within(Action read)
    {
        Exception seen = null;
        var t = new Thread(() => { try { read(); } catch (Exception e) { seen = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(20)), "the read blocked");
        return seen;
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("zero", "not a regular file")]
    [InlineData("folder", "not a regular file")]
    [InlineData("long", "longer than 1000 bytes")]
    public void A_file_that_is_no_regular_file_or_is_too_long_is_refused_at_once(string kind, string why)
    {
        var path = In("settings.json");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "long": File.WriteAllBytes(path, new byte[1001]); break;
        }
        var e = Within(() => DataFile.ReadAllText(path, cap: 1000));
        Assert.IsAssignableFrom<IOException>(e);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read_whole()
    {
        File.WriteAllText(In("a.json"), "\uFEFF{ \"x\": \"é\" }");
        File.CreateSymbolicLink(In("b.json"), In("a.json"));
        Assert.Equal("{ \"x\": \"é\" }", DataFile.ReadAllText(In("a.json")));
        Assert.Equal("{ \"x\": \"é\" }", DataFile.ReadAllText(In("b.json")));
        Assert.IsType<FileNotFoundException>(Within(() => DataFile.ReadAllBytes(In("none.json"))));
    }

    [Fact]
    public void Appending_makes_the_file_adds_to_its_end_and_refuses_links_and_pipes()
    {
        using (var f = DataFile.OpenAppend(In("game.log"))) f.Write("one\n"u8);
        using (var f = DataFile.OpenAppend(In("game.log"))) f.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(In("game.log")));

        var outside = Directory.CreateTempSubdirectory("hr-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "target"), "keep");
            File.CreateSymbolicLink(In("analytics.jsonl"), Path.Combine(outside, "target"));
            var e = Within(() => DataFile.OpenAppend(In("analytics.jsonl")).Dispose());
            Assert.IsAssignableFrom<IOException>(e);
            Assert.Contains("symbolic link", e.Message);
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "target")));
        }
        finally { Directory.Delete(outside, true); }

        MakeFifo(In("pipe.log"));
        Assert.IsAssignableFrom<IOException>(Within(() => DataFile.OpenAppend(In("pipe.log")).Dispose()));
    }
}
