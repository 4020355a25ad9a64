/*
 * Checks how exceptions thrown by game code reach the log: the first occurrence is reported in
 * full, repeats are only counted, and distinct faults are kept apart. Faulty throws the same
 * exception from the place its At field names, while the other tests set hooks that throw. Each
 * test steps a world and then reads the error lines from its log sink. Counts still pending are
 * written by Quit, so a test that adds them up must quit first.
 */
using System.Text.RegularExpressions;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed partial class FaultReportTests
{
    public enum Place
    {
        Update,
        FixedUpdate,
        LateUpdate,
        Routine,
        RoutineCondition,
        DelayedCall,
        ButtonHandler,
        BeforeFrameHandler,
    }

    /// <summary>Throws the same exception from the chosen place in every frame or step.</summary>
    public sealed class Faulty : Component
    {
        /// <summary>
        /// Must be set before Start runs, because the two handler places are hooked up there.
        /// </summary>
        public Place At;

        /// <summary>
        /// Counts the real throws, against which the logged counts are checked.
        /// </summary>
        public int Thrown;

        protected override void Start()
        {
            switch (At)
            {
                case Place.BeforeFrameHandler:
                    // Subscribed once; the loop then calls it in every frame without any help from
                    // Update.
                    World.Loop.BeforeFrame += Explode;
                    break;
                case Place.ButtonHandler:
                    SceneObject.AddComponent<Button>().AddHandler(() => Explode(0f), "Faulty.Explode");
                    break;
            }
        }

        protected override void FixedUpdate()
        {
            if (At == Place.FixedUpdate)
            {
                Explode(0f);
            }
        }

        protected override void Update()
        {
            switch (At)
            {
                case Place.Update:
                    Explode(0f);
                    break;
                case Place.Routine:
                    // Starts a new routine each frame, since the one before ended with its
                    // exception.
                    StartRoutine(Breaks());
                    break;
                case Place.RoutineCondition:
                    StartRoutine(WaitsOnABrokenCondition());
                    break;
                case Place.DelayedCall:
                    // Invoke finds the method by name and takes one without arguments, hence the
                    // overload below that only forwards.
                    Invoke(nameof(Explode), 0f);
                    break;
                case Place.ButtonHandler:
                    // Start added the button and its handler. The exception must be reported as
                    // the button's and not as a failure of Update, although the click comes from
                    // here.
                    GetComponent<Button>()!.Click();
                    break;
            }
        }

        protected override void LateUpdate()
        {
            if (At == Place.LateUpdate)
            {
                Explode(0f);
            }
        }

        private void Explode() => Explode(0f);

        /// <summary>
        /// All places end here, so the trace check can look for one method name.
        /// </summary>
        private void Explode(float unused)
        {
            Thrown++;
            throw new InvalidOperationException("broken");
        }

        private IEnumerator<Wait> Breaks()
        {
            Explode(0f);
            // Not reached, but it makes the method an iterator: the throw then happens when the
            // routine is run and not inside the call in Update.
            yield break;
        }

        private IEnumerator<Wait> WaitsOnABrokenCondition()
        {
            // The routine itself gets as far as this yield; the exception comes when the condition
            // is polled, hence the separate wording in the report.
            yield return Wait.Until(() =>
            {
                Explode(0f);
                return true;
            });
        }
    }

    /// <summary>
    /// Group 2 holds the number in the plural form only; with "once" it stays unmatched and the
    /// caller adds 1.
    /// </summary>
    [GeneratedRegex(@"the same fault again (once|(\d+) times)")]
    private static partial Regex Count();

    [Theory]
    [InlineData(Place.Update, "Faulty on 'parent/f' failed in Update: InvalidOperationException: broken")]
    [InlineData(Place.FixedUpdate, "Faulty on 'parent/f' failed in FixedUpdate: InvalidOperationException: broken")]
    [InlineData(Place.LateUpdate, "Faulty on 'parent/f' failed in LateUpdate: InvalidOperationException: broken")]
    [InlineData(Place.Routine, "Faulty on 'parent/f' failed in routine Breaks: InvalidOperationException: broken")]
    [InlineData(Place.RoutineCondition, "Faulty on 'parent/f' failed in the wait condition of routine WaitsOnABrokenCondition: InvalidOperationException: broken")]
    [InlineData(Place.DelayedCall, "Faulty on 'parent/f' failed in delayed call Explode: InvalidOperationException: broken")]
    [InlineData(Place.ButtonHandler, "Button 'parent/f': handler /.Faulty.Explode failed: InvalidOperationException: broken")]
    [InlineData(Place.BeforeFrameHandler, "A before-frame handler failed: InvalidOperationException: broken (in Faulty.Explode)")]
    public void A_fault_that_repeats_every_frame_is_reported_once_with_its_place_and_trace_then_counted_once_a_second(Place at, string report)
    {
        using var t = TestWorld.Create();
        SceneObject parent = t.World.CreateObject("parent");
        Faulty f = t.World.CreateObject("f", parent.Transform).AddComponent<Faulty>();
        f.At = at;
        int occurrences = 0;

        // Three and a half seconds at 60 frames a second, then quit.
        for (int i = 0; i < 210; i++)
        {
            t.World.Step(1f / 60f);
        }

        // Quit writes out the repeats counted since the last full second, about half a second's
        // worth here.
        t.World.Quit();

        LogLine[] errors = [.. t.LogSink.Lines.Where(l => l.Level == LogLevel.Error)];
        LogLine first = Assert.Single(errors, l => l.Text.Contains(report, StringComparison.Ordinal));
        // The full report must come before any count.
        Assert.Equal(first, errors[0]);

        // The trace leads to the line that threw.
        Assert.Matches(@"at SoundBoard\.Platform\.Tests\.FaultReportTests\.Faulty\.Explode\(.*FaultReportTests\.cs:line \d+", first.Text);

        LogLine[] counts = [.. errors.Skip(1)];
        Assert.All(counts, l => Assert.Contains("the same fault again", l.Text, StringComparison.Ordinal));
        // 210 frames at 60 a second last 3.5 s: three counts for the full seconds, then the one at
        // quitting.
        Assert.InRange(counts.Length, 3, 4);
        Assert.All(counts[..3], l => Assert.EndsWith("in the last second", l.Text, StringComparison.Ordinal));
        Assert.Contains("before quitting", counts[^1].Text, StringComparison.Ordinal);
        foreach (LogLine l in counts)
        {
            Match m = Count().Match(l.Text);
            occurrences += m.Groups[2].Success ? int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
        }

        // Every occurrence after the first is in a count.
        Assert.InRange(f.Thrown, 150, 220);
        // For example, 210 throws need one report and counts that add up to 209.
        Assert.Equal(f.Thrown - 1, occurrences);
    }

    [Fact]
    public void Another_fault_at_the_same_place_and_the_same_fault_at_another_place_are_each_reported()
    {
        using var t = TestWorld.Create();
        Hooks h = t.Spawn<Hooks>("h");
        int n = 0;
        // n rises with each throw, so frames one to three fail with "first" and the other seven
        // with "second".
        h.OnUpdate = _ => throw new InvalidOperationException(n++ < 3 ? "first" : "second");
        h.OnLate = _ => throw new InvalidOperationException("first");

        t.Frames(10);

        LogLine[] errors = [.. t.LogSink.Lines.Where(l => l.Level == LogLevel.Error)];
        Assert.Single(errors, l => l.Text.Contains("failed in Update: InvalidOperationException: first", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Text.Contains("failed in Update: InvalidOperationException: second", StringComparison.Ordinal));
        Assert.Single(errors, l => l.Text.Contains("failed in LateUpdate: InvalidOperationException: first", StringComparison.Ordinal));
        // Ten frames end before a repeat count comes due and nothing quits the world, so the three
        // reports stand alone.
        Assert.Equal(3, errors.Length);
    }

    [Fact]
    public void The_same_fault_in_many_copies_names_a_few_then_only_counts_them()
    {
        using var t = TestWorld.Create();
        for (int i = 0; i < 40; i++)
        {
            t.Spawn<Hooks>($"copy{i}").OnUpdate = _ => throw new InvalidOperationException("broken template");
        }

        // 70 frames last just over a second, so one count falls due on the way and Quit writes
        // another.
        t.Frames(70, 1f / 60f);
        t.World.Quit();

        LogLine[] errors = [.. t.LogSink.Lines.Where(l => l.Level == LogLevel.Error)];
        // Only the full report carries a stack trace, whose lines begin with "at".
        Assert.Single(errors, l => l.Text.Contains(" at ", StringComparison.Ordinal));
        // Four further copies get a short line each; the remaining 35 show up in the counts alone.
        Assert.Equal(4, errors.Count(l => l.Text.Contains("failed in Update too", StringComparison.Ordinal)));
        LogLine[] counts = [.. errors.Where(l => l.Text.Contains("the same fault again", StringComparison.Ordinal))];
        Assert.Equal(2, counts.Length);
        Assert.All(counts, l => Assert.EndsWith("(it has come from 40 objects)", l.Text, StringComparison.Ordinal));
        // One report, four short lines and two counts are all that 40 * 70 = 2800 throws may
        // leave.
        Assert.Equal(1 + 4 + 2, errors.Length);
    }
}
