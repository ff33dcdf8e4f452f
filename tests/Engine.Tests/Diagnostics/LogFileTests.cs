using System.Text;

namespace HordeRunner.Engine.Tests.Diagnostics;

/// <summary>The log file is process-wide: while these tests hold it, every other test's lines would go
/// there too (and allocate), so they run alone.</summary>
[CollectionDefinition(nameof(LogFileTests), DisableParallelization = true)]
public sealed class LogFileCollection { }

[Collection(nameof(LogFileTests))]
public class LogFileTests
{
    /// <summary>A file on a disk that can be filled and emptied: writes fail with "no space" while full.</summary>
    sealed class Disk
    {
        public bool full;
        /// <summary>
        /// Held by the disk and not by the stream, so the content can still be read after the log
        /// has closed its stream, and any stream opened later adds to the same bytes.
        /// </summary>
        public readonly MemoryStream bytes = new();
        public Stream Open(string path) => full ? throw new IOException("No space left on device") : new Tap(this);

        /// <summary>
        /// A write-only stream that appends to the disk. A write checks for space before it copies
        /// anything, so a failed one leaves no partial line behind.
        /// </summary>
        sealed class Tap(Disk disk) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (disk.full) throw new IOException("No space left on device");
                disk.bytes.Write(buffer, offset, count);
            }
            /// <summary>
            /// Flushing fails as well, so a writer that buffers its lines meets the full disk here
            /// if not in Write.
            /// </summary>
            public override void Flush() { if (disk.full) throw new IOException("No space left on device"); }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => disk.bytes.Length;
            public override long Position { get => disk.bytes.Length; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    [Theory]
    // full from the start, full in the middle (lines dropped either way), never full
    [InlineData(true, 3)]
    [InlineData(false, 5)]
    [InlineData(false, 0)]
    public void A_full_disk_drops_log_lines_without_throwing_and_the_next_line_that_fits_says_how_many(bool fullAtOpen, int dropped)
    {
        var disk = new Disk { full = fullAtOpen };
        var path = Path.Combine(Path.GetTempPath(), "i14-log-" + Guid.NewGuid().ToString("N"));
        bool wasConsole = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Log.OpenFile(path, disk.Open);
            Log.Info("unit-log before");
            // Stays false for the row with no dropped lines, which then never meets a full disk.
            disk.full = dropped > 0;
            long before = Log.DroppedLines;
            for (int i = 0; i < dropped; i++) Log.Error("unit-log lost " + i);
            // At least as many, not exactly: the counter is static, so lines other than this
            // loop's may add to it.
            Assert.True(Log.DroppedLines - before >= dropped);
            disk.full = false;
            // The first line that fits brings the report with it. The second one shows that the
            // report is not repeated.
            Log.Info("unit-log after");
            Log.Info("unit-log after again");
        }
        finally
        {
            // Runs even when an assertion fails. Otherwise later tests would log to this disk with
            // the console still switched off.
            Log.CloseFile();
            Log.ConsoleEnabled = wasConsole;
        }
        var text = Encoding.UTF8.GetString(disk.bytes.ToArray());
        Assert.Contains("[info] unit-log after\n", text);
        Assert.DoesNotContain("unit-log lost", text);
        int reports = text.Split('\n').Count(l => l.Contains("could not be written and were dropped"));
        // The rows give 3, 5 and 0, so the text must hold one report, one report and none.
        int expectedDrops = dropped + (fullAtOpen && dropped == 0 ? 1 : 0);
        Assert.Equal(expectedDrops > 0 ? 1 : 0, reports);
        Assert.Equal(fullAtOpen ? 0 : 1, text.Split('\n').Count(l => l == "[info] unit-log before"));
    }
}
