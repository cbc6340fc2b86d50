/*
 * Drives the static Log through whole runs, each opened with a path or stream and closed with
 * OpenFile(null), then reads back what reached the disk. A capture taken beside the file shows
 * what was logged, so the two can be told apart when lines are split, folded, cleaned or lost. Log
 * is shared by the whole process, so the constructor silences the console and Dispose closes the
 * file, restores that setting and removes the test's own folder.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Nestbreaker.Engine.Tests.Platform;

/// <summary>
/// The run's log file: a header, a time stamp on every line, repeats folded, the last five runs kept,
/// and a file that cannot be written (a full disk) reported once without ever stopping the game.
/// </summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Matches the stamp with its trailing space, so replacing it with nothing leaves the message
    /// alone, its own indentation included.
    /// </summary>
    static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", RegexOptions.Compiled);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-log-" + Guid.NewGuid().ToString("N"));
    readonly bool _console = Log.ToConsole;

    public LogFileTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, because an open file can block the delete on some
        // systems, and so that the next test does not inherit it.
        Log.OpenFile(null);
        Log.ToConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string LogPath => Path.Combine(_dir, Log.FileName);

    /// <summary>
    /// Skips the header, so it suits only files opened with one; the tests that open without a
    /// header read every line themselves.
    /// </summary>
    static string[] Messages(string path) => File.ReadAllLines(path).Skip(1).Select(l => Stamped.Replace(l, "")).ToArray();

    [Fact]
    public void The_file_starts_with_the_header_and_every_line_after_it_carries_a_time_stamp_while_captures_see_plain_lines()
    {
        using var capture = Log.Capture();
        Log.OpenFile(LogPath, "Nestbreaker 9.9.9, run started now");
        Log.Info("first");
        Log.Error("an exception\n   at Somewhere()");
        Log.Warning("last");
        Log.OpenFile(null);

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal("Nestbreaker 9.9.9, run started now", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Matches(Stamped, l));
        // The two-line error becomes two stamped lines in the file, with the "Error: " prefix on
        // the first, but stays a single entry in the capture.
        Assert.Equal(["first", "Error: an exception", "   at Somewhere()", "Warning: last"], Messages(LogPath));
        Assert.Equal(["first", "Error: an exception\n   at Somewhere()", "Warning: last"], capture.Lines);
    }

    /// <summary>
    /// A single repeat is written out as it is, while a long run becomes one line and a count. The
    /// count leaves out the line already written: 121 calls give 120 repeats.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "before", "again", "after" })]
    [InlineData(2, new[] { "before", "again", "again", "after" })]
    [InlineData(121, new[] { "before", "again", "... repeated 120 times", "after" })]
    public void A_line_repeated_back_to_back_is_written_once_and_counted(int times, string[] expected)
    {
        using var capture = Log.Capture();
        Log.OpenFile(LogPath);
        Log.Info("before");
        for (int i = 0; i < times; i++) Log.Info("again");
        Log.Info("after");
        Log.OpenFile(null);
        Assert.Equal(expected, File.ReadAllLines(LogPath).Select(l => Stamped.Replace(l, "")));
        Assert.Equal(times, capture.Count("again")); // tests and captures see every line
    }

    /// <summary>
    /// Nothing different follows the flood to end the run of repeats, so closing has to write the
    /// count: 50 calls, one written, 49 counted.
    /// </summary>
    [Fact]
    public void A_count_still_running_when_the_log_closes_is_written()
    {
        Log.OpenFile(LogPath);
        for (int i = 0; i < 50; i++) Log.Info("flood");
        Log.OpenFile(null);
        Assert.Equal(["flood", "... repeated 49 times"], File.ReadAllLines(LogPath).Select(l => Stamped.Replace(l, "")));
    }

    [Fact]
    public void The_last_five_runs_are_kept_newest_first()
    {
        for (int run = 1; run <= 7; run++)
        {
            Log.OpenFile(LogPath, $"run {run}");
            Log.Info($"line of run {run}");
            Log.OpenFile(null);
        }
        // Runs 3 to 7 remain and runs 1 and 2 are gone. A digit sorts before the "l" of "log",
        // which puts the current file last.
        Assert.Equal(["nestbreaker.1.log", "nestbreaker.2.log", "nestbreaker.3.log", "nestbreaker.4.log", "nestbreaker.log"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // The number in a name is how many runs back it is: nestbreaker.2.log starts with "run 5".
        for (int back = 0; back < 5; back++)
            Assert.Equal($"run {7 - back}", File.ReadLines(Path.Combine(_dir, back == 0 ? "nestbreaker.log" : $"nestbreaker.{back}.log")).First());
    }

    /// <summary>
    /// Fails on write, flush and dispose alike, so the log must cope with an error at each of these
    /// points, closing included.
    /// </summary>
    sealed class FullDisk : Stream
    {
        /// <summary>
        /// Counted before the exception is thrown, so failed attempts are included.
        /// </summary>
        public int Writes;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes++;
            throw new IOException("No space left on device");
        }
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_neither_writing_nor_closing_throws()
    {
        using var capture = Log.Capture();
        var disk = new FullDisk();
        Log.OpenStream(disk, "/full/nestbreaker.log");
        // Each line is different, so folding repeats cannot be what keeps the number of writes
        // down.
        for (int i = 0; i < 100; i++) Log.Info($"line {i}");
        Log.OpenFile(null); // a full disk once ended the game here, at exit
        var report = Assert.Single(capture.Lines, l => l.Contains("cannot be written"));
        Assert.StartsWith("Warning: The log file /full/nestbreaker.log cannot be written (No space left on device)", report);
        Assert.Equal(1, disk.Writes); // given up on after the first failure
        // Losing the file must not lose the lines for captures.
        Assert.Equal(100, capture.Count("line "));
    }

    /// <summary>
    /// Every write to /dev/full fails for lack of space, so this takes the same failure through a
    /// real path. Opening a log moves the earlier one aside, and the link must be exempt from that:
    /// it keeps its name and its target.
    /// </summary>
    [Fact]
    public void A_log_through_a_link_to_a_full_device_is_reported_once_and_the_link_is_left_alone()
    {
        if (!File.Exists("/dev/full")) return; // Linux only
        File.CreateSymbolicLink(LogPath, "/dev/full");
        using var capture = Log.Capture();
        Log.OpenFile(LogPath, "header");
        for (int i = 0; i < 20; i++) Log.Info($"line {i}");
        Log.OpenFile(null);
        Assert.Single(capture.Lines, l => l.Contains("cannot be written") && l.Contains("No space left on device"));
        Assert.Equal("/dev/full", new FileInfo(LogPath).LinkTarget);
        Assert.False(File.Exists(Path.Combine(_dir, "nestbreaker.1.log")), "a link is not moved aside as a run's log");
    }

    /// <summary>
    /// Returns 0 on success; .NET has no call of its own for making a named pipe at a chosen path.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [Fact]
    public async Task A_pipe_where_the_log_should_be_is_refused_at_once_instead_of_blocking_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, mkfifo(LogPath, 0x1B6)); // 0666
        using var capture = Log.Capture();
        // Opening a pipe for writing waits until a reader opens the other end. The call therefore
        // runs on another thread and races a ten second delay, so that a blocked open fails the
        // assertion instead of hanging the test run.
        var opening = Task.Run(() => Log.OpenFile(LogPath, "header"));
        try
        {
            Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(10_000)));
            Assert.Single(capture.Lines, l => l.Contains("cannot be used") && l.Contains("named pipe"));
            Assert.Null(Log.FilePath);
        }
        finally
        {
            // A log stuck opening the pipe would hold the log for every later test: meet it from the other end.
            if (!opening.IsCompleted) using (File.OpenRead(LogPath)) await opening;
        }
    }

    [Fact]
    public void Nul_bytes_and_control_characters_never_reach_the_file()
    {
        using var capture = Log.Capture();
        Log.OpenFile(LogPath);
        Log.Error("The picture 'Station' could not be decoded: \0\0\0\0 and a bell \a");
        Log.OpenFile(null);
        string text = File.ReadAllText(LogPath);
        Assert.DoesNotContain('\0', text);
        Assert.DoesNotContain('\a', text);
        // The NULs are dropped, which leaves the two spaces that stood around them, while the bell
        // is replaced by a question mark.
        Assert.EndsWith("could not be decoded:  and a bell ?\n", text);
        // NULs are kept from captures as well as from the file.
        Assert.DoesNotContain('\0', capture.Lines[0]);
    }
}
