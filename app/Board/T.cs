using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Timing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Board;

/// <summary>
/// Time-scale keys, read as held every frame: Q stops game time, W slows it to three tenths, E restores it.
/// When several are held the later test wins (E over W over Q); with none held the scale stays. The keys pass the
/// transition controller's own input block, so a cover can be frozen and looked at; an advert keeps them away.
/// </summary>
public sealed class T : Component
{
    protected override void Update()
    {
        Transitioner? kit = Transitioner.RegisteredInstance(World);
        if (Held(KeyCode.Q))
        {
            World.Time.TimeScale = 0f;
        }

        if (Held(KeyCode.W))
        {
            World.Time.TimeScale = 0.3f;
        }

        if (Held(KeyCode.E))
        {
            World.Time.TimeScale = 1f;
        }

        bool Held(KeyCode key) => kit is null ? Input.GetKey(key) : kit.GetKeyPastBlock(key);
    }
}
