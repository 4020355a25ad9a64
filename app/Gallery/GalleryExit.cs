using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Transitions;

namespace SoundBoard.App.Gallery;

/// <summary>
/// The gallery's way out, from its Back button or the Escape and Backspace keys: back to the board it was opened
/// from, with the controller's settings as they were then (the first board when the game started in the
/// gallery). The keys pass the controller's input block; while an advert shows they go to the advert, which Escape
/// closes first.
/// </summary>
public sealed class GalleryExit : Component
{
    [Help("Where Back goes when the gallery was not opened from a board.")]
    public string firstBoard = "board_0";

    [Help("Keys that do what the Back button does.")]
    public List<KeyCode> keys = [KeyCode.Escape, KeyCode.Backspace];

    private bool _leaving;

    /// <summary>The build index Back goes to.</summary>
    public int Destination => World.GetService<GalleryOrigin>()?.BoardIndex ?? Math.Max(0, World.Scenes.BuildIndexOf(firstBoard));

    /// <summary>The Back button's handler.</summary>
    public void GoBack()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        Transitioner? controller = Transitioner.Instance(World);
        if (controller is not null)
        {
            World.GetService<GalleryOrigin>()?.Restore(controller);

            // A board must never wait for a reveal that only the gallery's keys give.
            controller._automaticallyTransitionIn = true;
        }

        CoveredLoad.Load(World, Destination);
    }

    protected override void Update()
    {
        // The way out passes the gallery's own input block: leaving must work under a cover or a held reveal.
        Transitioner? kit = Transitioner.RegisteredInstance(World);
        for (int i = 0; i < keys.Count; i++)
        {
            if (kit is null ? Input.GetKeyDown(keys[i]) : kit.GetKeyDownPastBlock(keys[i]))
            {
                GoBack();
                return;
            }
        }
    }
}
