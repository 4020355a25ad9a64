using SoundBoard.Platform.Inputs;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

/// <summary>Keys fed as the system's own press and release events: a tap inside one frame is one press and one frame held.</summary>
public class KeyEdgeTests
{
    // Each poll's events ("q+" press, "q-" release), then what the game sees of Q in that frame:
    // "D" pressed this frame and held, "H" held only, "-" neither.
    [Theory]
    [InlineData("q+q-", "D - -")]
    [InlineData("q+q-q+q-", "D - -")]
    [InlineData("q+|q-", "D - -")]
    [InlineData("q+||q-", "D H - -")]
    [InlineData("q+q-|q+q-", "D D -")]
    public void A_press_and_release_between_two_polls_is_one_press(string script, string expected)
    {
        using TestWorld test = TestWorld.Create();
        var source = new EdgeSource(script.Split('|'));
        test.World.Input.Source = source;
        var seen = new List<string>();
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            test.Frames(1);
            Input input = test.World.Input;
            seen.Add(input.GetKeyDown(KeyCode.Q) && input.GetKey(KeyCode.Q) ? "D" : input.GetKey(KeyCode.Q) ? "H" : "-");
        }

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void The_frame_keeps_the_events_in_the_order_they_happened()
    {
        using TestWorld test = TestWorld.Create();
        test.World.Input.Source = new EdgeSource(["q+e+q-"]);
        test.Frames(1);
        InputFrame raw = test.World.Input.Raw;
        Assert.Equal([new KeyEdge(KeyCode.Q, true), new KeyEdge(KeyCode.E, true), new KeyEdge(KeyCode.Q, false)], raw.KeyEdges);
        Assert.True(test.World.Input.GetKey(KeyCode.Q) && test.World.Input.GetKey(KeyCode.E));

        // Next frame only E, still down, is held.
        test.Frames(1);
        Assert.False(test.World.Input.GetKey(KeyCode.Q));
        Assert.True(test.World.Input.GetKey(KeyCode.E) && !test.World.Input.GetKeyDown(KeyCode.E));
    }

    /// <summary>A backend with its system's key events: each poll delivers the next script step and holds what is down after it.</summary>
    private sealed class EdgeSource(string[] polls) : IInputSource
    {
        private readonly HashSet<KeyCode> _down = [];
        private int _next;

        public void Poll(InputFrame frame)
        {
            string step = _next < polls.Length ? polls[_next] : "";
            _next++;
            for (int i = 0; i + 1 < step.Length; i += 2)
            {
                var key = (KeyCode)step[i];
                bool down = step[i + 1] == '+';
                frame.AddKeyEdge(key, down);
                if (down)
                {
                    _down.Add(key);
                }
                else
                {
                    _down.Remove(key);
                }
            }

            foreach (KeyCode k in _down)
            {
                frame.HeldKeys.Add(k);
            }
        }
    }
}
