using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;

namespace SoundBoard.App;

/// <summary>
/// Time-scale keys, read as held every frame: Q stops game time, W slows it to three tenths, E restores it.
/// When several are held the later test wins (E over W over Q); with none held the scale stays.
/// </summary>
public sealed class T : Component
{
    protected override void Update()
    {
        if (Input.GetKey(KeyCode.Q))
        {
            World.Time.TimeScale = 0f;
        }

        if (Input.GetKey(KeyCode.W))
        {
            World.Time.TimeScale = 0.3f;
        }

        if (Input.GetKey(KeyCode.E))
        {
            World.Time.TimeScale = 1f;
        }
    }
}
