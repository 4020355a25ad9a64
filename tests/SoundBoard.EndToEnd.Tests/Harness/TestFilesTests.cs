using System.Runtime.Versioning;

namespace SoundBoard.EndToEnd;

/// <summary>
/// The bookkeeping behind every window test's folders, on a run of its own (a fresh flow, away from the scopes
/// this test itself runs in): what a passing test, class and run delete, and what a failure keeps.
/// </summary>
public sealed class TestFilesTests
{
    private static readonly bool s_deletes = !TestFiles.KeepAll;

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_scope_deletes_its_folders_when_it_passes_and_a_failure_keeps_them_and_the_shared_ones_it_used(bool testPassed, bool otherUserPassed)
    {
        var made = new List<string>();
        try
        {
            OnAFreshFlow(() =>
            {
                FileScope run = FileScope.Begin(keepsOnFailure: false);
                FileScope firstClass = FileScope.Begin();
                string shared = TestFiles.NewSharedFolder("release");
                string fixture = TestFiles.NewFolder("fixture");
                FileScope test = FileScope.Begin();
                string own = TestFiles.NewFolder("data");
                made.AddRange([shared, fixture, own]);
                List<string> kept = test.KeptOnFailure();
                Assert.Equal([Top(own), Top(fixture), Top(shared)], kept);

                Assert.Empty(test.End(testPassed));
                Assert.Equal(testPassed && s_deletes, !Directory.Exists(own));
                Assert.Empty(firstClass.End(testPassed));
                Assert.Equal(testPassed && s_deletes, !Directory.Exists(fixture));
                Assert.True(Directory.Exists(shared), "a shared folder stays while the run goes on");

                // A later class reuses the shared folder; its failure keeps it, a failure that did not use it does not.
                FileScope secondClass = FileScope.Begin();
                TestFiles.Use(shared);
                Assert.Contains(Top(shared), secondClass.KeptOnFailure());
                Assert.Empty(secondClass.End(otherUserPassed));
                FileScope unrelated = FileScope.Begin();
                Assert.Empty(unrelated.End(passed: false));

                Assert.Empty(run.End(passed: testPassed && otherUserPassed));
                Assert.Equal(testPassed && otherUserPassed && s_deletes, !Directory.Exists(shared));
            });
        }
        finally
        {
            foreach (string folder in made)
            {
                _ = TestFiles.TryDelete(Top(folder), out _);
            }
        }
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void Deleting_removes_links_without_following_them_and_folders_whose_rights_were_taken()
    {
        string outside = Directory.CreateTempSubdirectory("soundboard-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
            string top = Path.Combine(TestFiles.Root, "links-" + Guid.NewGuid().ToString("N"));
            string locked = Path.Combine(top, "locked");
            Directory.CreateDirectory(Path.Combine(locked, "inner"));
            File.WriteAllText(Path.Combine(locked, "inner", "file"), "x");
            Directory.CreateSymbolicLink(Path.Combine(top, "to-folder"), outside);
            File.CreateSymbolicLink(Path.Combine(top, "to-file"), Path.Combine(outside, "keep.txt"));
            File.SetUnixFileMode(Path.Combine(locked, "inner"), UnixFileMode.None);
            File.SetUnixFileMode(locked, UnixFileMode.None);

            Assert.True(TestFiles.TryDelete(top, out string? error), error);

            Assert.False(Directory.Exists(top));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    private static string Top(string folder) => Path.GetDirectoryName(folder)!;

    // No scope of this test's own run reaches a thread started with the context's flow suppressed, and none of the
    // body's outlives the thread.
    private static void OnAFreshFlow(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        using (ExecutionContext.SuppressFlow())
        {
            thread.Start();
        }

        thread.Join();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }
}
