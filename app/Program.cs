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
    public const string FlashingColoursFlag = "--flashing-colours";
    public const string ReducedMotionFlag = "--reduced-motion";

    public static int Main(string[] args) => DesktopGame.Run(args, new DesktopGameSetup
    {
        Name = "Sound Board",
        ComponentAssemblies = [typeof(Transitions.TransitionType).Assembly, typeof(Program).Assembly],
        Flags =
        [
            new GameFlag(FlashingColoursFlag,
                "random backgrounds change on every frame (flashes the whole window many times a second: not for anyone sensitive to flashing light)"),
            new GameFlag(ReducedMotionFlag,
                "reduced motion for this run: transitions only fade, at half their times; the character moves half as far and never turns"),
        ],
        Install = (world, flags) =>
        {
            // Before the first scene, so its first reveal already follows the setting.
            ReducedMotion motion = ReducedMotion.Of(world);
            motion.DesktopPrefersReduced = DesktopMotionSetting.PrefersReducedMotion();
            if (motion.DesktopPrefersReduced)
            {
                world.Log.Info(Names.DesktopLessMotionLog);
            }

            motion.ForcedOn = flags.Contains(ReducedMotionFlag);
            AppSetup.Install(world, new BoardOptions { FlashingColours = flags.Contains(FlashingColoursFlag) });
        },
        LogFileName = "soundboard.log",
        DataFolderVariable = DataFolder.EnvironmentVariable,
        DataFolderName = DataFolder.AppFolderName,
        ScreenshotFrameVariable = ScreenshotFrameVariable,
    });
}
