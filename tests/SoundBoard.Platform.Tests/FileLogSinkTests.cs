/*
 * Checks a log sink against real files on Linux: it must refuse a path that leads to a file not
 * its own, turn the log over at a size cap without cutting lines, and stop without throwing when a
 * write fails. Each test works in a fresh folder, and the written lines differ only in a clip
 * number, so the files can be checked line by line afterwards.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

[SupportedOSPlatform("linux")]
[Collection(FileSizeLimitCollection.Name)]
public sealed class FileLogSinkTests
{
    private static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "soundboard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static LogLine Line(int i) => new(new DateTime(2026, 1, 1), LogLevel.Info, $"Button pressed, clip {i}.");

    // Each plants something at the log's name that would have the game write into a file that is not its own.
    [Theory]
    [InlineData("hard link to an outside file")]
    [InlineData("file of another user")]
    [InlineData("symbolic link to an outside file")]
    public void A_log_file_that_may_be_someone_elses_is_refused_and_left_as_it_is(string planted)
    {
        string folder = NewFolder();
        string outside = Path.Combine(NewFolder(), "theirs.txt");
        string log = Path.Combine(folder, "soundboard.log");
        File.WriteAllText(outside, "keep");
        switch (planted)
        {
            case "hard link to an outside file":
                Assert.Equal(0, link(outside, log));
                break;
            case "file of another user":
                // Octal 1777 lets any user create files in the folder, which the second user
                // needs; C# has no octal literals, hence the conversion.
                File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("1777", 8));
                // Mode 0666 lets this process write the file too, so its permission bits alone do
                // not explain a refusal.
                SecondUser.Run($"printf 'keep' > '{log}' && chmod 0666 '{log}'");
                // Here the file that must keep its content is the log itself.
                outside = log;
                break;
            default:
                File.CreateSymbolicLink(log, outside);
                break;
        }

        IOException refused = Assert.Throws<IOException>(() => new FileLogSink(log));

        Assert.Contains(log, refused.Message);
        Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void The_log_is_turned_over_past_its_cap_keeping_one_previous_file_of_whole_lines()
    {
        string log = Path.Combine(NewFolder(), "soundboard.log");
        using (var sink = new FileLogSink(log, maxBytes: 4096))
        {
            // A line has at least 23 bytes, so 400 of them come to 9200 or more and overflow two
            // files of 4096: the log turns over more than once.
            for (int i = 0; i < 400; i++)
            {
                sink.Write(Line(i));
            }
        }

        string[] now = File.ReadAllLines(log);
        string[] before = File.ReadAllLines(log + ".1");
        Assert.InRange(new FileInfo(log).Length, 1, 4096);
        // The previous file must be full to within 64 bytes, so an early turnover fails here.
        Assert.InRange(new FileInfo(log + ".1").Length, 4096 - 64, 4096);
        Assert.EndsWith("clip 399.", now[^1]);
        Assert.All(before.Concat(now), l => Assert.EndsWith(".", l));

        // The two files run on from each other; older lines are gone.
        Assert.Equal(Line(int.Parse(before[^1].Split(' ')[^1].TrimEnd('.')) + 1).ToString(), now[0]);
        Assert.DoesNotContain(Line(0).ToString(), before);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(log)!).Length);
    }

    [Fact]
    public void A_failed_write_ends_the_file_log_with_one_line_on_the_error_stream_and_no_torn_line()
    {
        string log = Path.Combine(NewFolder(), "soundboard.log");
        var errors = new StringWriter();
        TextWriter before = Console.Error;
        FileSizeLimit.Apply(1000, () =>
        {
            // Console.Error belongs to the whole process, so it is put back in the finally block
            // even when an assertion fails.
            Console.SetError(errors);
            try
            {
                // The frame loop writes after the disk filled up, and the game quits: neither may throw.
                using var sink = new FileLogSink(log);
                for (int i = 0; i < 100; i++)
                {
                    sink.Write(Line(i));
                }

                Assert.False(sink.IsWriting);
            }
            finally
            {
                Console.SetError(before);
            }
        });

        byte[] text = File.ReadAllBytes(log);
        // Lines are shorter than 100 bytes, so whole lines under the 1000-byte limit must fill at
        // least 900.
        Assert.InRange(text.Length, 900, 1000);
        Assert.Equal((byte)'\n', text[^1]);
        // The loop goes on writing after the failure, yet only one message may appear.
        string message = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(log, message);
    }

    /// <summary>
    /// Returns 0 when the link is made, which the caller asserts before it goes on.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string name);
}
