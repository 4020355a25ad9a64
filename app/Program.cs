/*
 * Describes the game to the desktop host in one setup object and leaves the run to it. The host is
 * given the two switches with their help texts, and later calls Install with the world and the set
 * of flags. Install turns that set into BoardOptions, where a flag that is absent reads as false,
 * and passes them to AppSetup.
 */
using SoundBoard.App.Board;
using SoundBoard.Desktop;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform.Services;
using SoundBoard.Transitions;

namespace SoundBoard.App;

/// <summary>The game's entry point: the desktop host's one-call start with the board's components and services.</summary>
public static class Program
{
    public const string ScreenshotFrameVariable = "SOUNDBOARD_SCREENSHOT_ON_FRAME";
    /// <summary>
    /// Used both to declare the switch and to look it up in Install; were the two texts to differ,
    /// the option would stay false.
    /// </summary>
    public const string FlashingColoursFlag = "--flashing-colours";
    public const string ChildModeFlag = "--child-mode";

    /// <summary>The sound board's data-folder variable, older than the one a game gets from its name.</summary>
    public const string DataFolderVariable = "SOUNDBOARD_DATA";

    /// <summary>
    /// What Run returns becomes the process's exit code. In lines such as DataFolderVariable =
    /// DataFolderVariable, the left name is the setup's property and the right one this class's
    /// constant.
    /// </summary>
    public static int Main(string[] args) => DesktopGame.Run(args, new DesktopGameSetup
    {
        Name = "Sound Board",
        ComponentAssemblies = [typeof(Transitions.TransitionType).Assembly, typeof(Program).Assembly],
        Flags =
        [
            new GameFlag(FlashingColoursFlag,
                "random backgrounds change on every frame (flashes the whole window many times a second: not for anyone sensitive to flashing light)"),
            new GameFlag(ChildModeFlag,
                "child mode: full screen, the pointer hidden when still, no developer keys; left only through the grown-up gate"),
        ],
        Install = (world, flags) => AppSetup.Install(world, new BoardOptions
        {
            FlashingColours = flags.Contains(FlashingColoursFlag),
            ChildMode = flags.Contains(ChildModeFlag),
        }),
        LogFileName = "soundboard.log",
        DataFolderVariable = DataFolderVariable,
        DataFolderName = "SoundBoard",
        ScreenshotFrameVariable = ScreenshotFrameVariable,
    });
}
