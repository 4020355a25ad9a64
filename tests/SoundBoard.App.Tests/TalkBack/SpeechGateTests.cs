/*
 * Checks when the speech gate reports that speech started or stopped, by feeding it levels in
 * blocks of 0.01 seconds. Run repeats one level and gives back the block at which the wanted
 * change came, so time is asserted as a block count. The gate keeps its state between runs, so
 * successive runs form one continuous signal.
 */
using SoundBoard.App.TalkBack;

namespace SoundBoard.App.Tests.TalkBack;

public class SpeechGateTests
{
    private const float Block = 0.01f;
    private static readonly float s_loud = VoiceProcessing.DbToLinear(-20f);
    private static readonly float s_quiet = VoiceProcessing.DbToLinear(-50f);

    // Runs blocks of one level; returns the block index (1-based) at which the change came, or 0.
    private static int Run(SpeechGate gate, float level, float seconds, SpeechGateChange wanted)
    {
        // Rounded, since a float quotient just under 9 would lose a block if cut off.
        int blocks = (int)Math.Round(seconds / Block);
        for (int i = 1; i <= blocks; i++)
        {
            if (gate.Step(level, Block) == wanted)
            {
                return i;
            }
        }

        return 0;
    }

    [Fact]
    public void Speech_starts_after_a_tenth_of_a_second_above_the_threshold_and_stops_after_quiet()
    {
        var gate = new SpeechGate();

        // Block 10 is 0.1 seconds of loud sound; the 80 below is 0.8 seconds of quiet.
        Assert.Equal(10, Run(gate, s_loud, 0.5f, SpeechGateChange.Started));
        Assert.True(gate.Speaking);
        Assert.Equal(80, Run(gate, s_quiet, 2f, SpeechGateChange.Stopped));
        Assert.False(gate.Speaking);
    }

    [Fact]
    public void A_click_shorter_than_the_start_time_does_not_start()
    {
        var gate = new SpeechGate();
        // Twenty rounds hold 1.8 seconds of loud sound, but no more than nine blocks in a row: the
        // quiet between must clear the count.
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(0, Run(gate, s_loud, 0.09f, SpeechGateChange.Started));
            Assert.Equal(0, Run(gate, s_quiet, 0.02f, SpeechGateChange.Started));
        }

        Assert.False(gate.Speaking);
    }

    [Fact]
    public void A_pause_shorter_than_the_stop_time_keeps_the_speech_going()
    {
        var gate = new SpeechGate();
        Run(gate, s_loud, 0.1f, SpeechGateChange.Started);

        Assert.Equal(0, Run(gate, s_quiet, 0.7f, SpeechGateChange.Stopped));
        Assert.Equal(0, Run(gate, s_loud, 0.1f, SpeechGateChange.Stopped));
        // A full 80 blocks are needed again. Had the 70 quiet blocks before the loud ones still
        // counted, the stop would come after 10.
        Assert.Equal(80, Run(gate, s_quiet, 1f, SpeechGateChange.Stopped));
    }
}
