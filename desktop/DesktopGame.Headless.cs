using System.Globalization;
using SoundBoard.Desktop.Host;
using SoundBoard.Platform;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.Desktop;

public static partial class DesktopGame
{
    /// <summary>
    /// The game without a window, sound or input, stepped at 60 frames a second of game time: a smoke run for CI
    /// and scripts. Anything logged as an error fails it.
    /// </summary>
    private static int RunHeadless(DesktopGameSetup setup, LaunchOptions options, GameContent game, string dataFolder, Log log, int firstScene, float seconds)
    {
        var errors = new ErrorCount();
        log.AddSink(errors);
        World world = NewWorld(setup, options, game, dataFolder, log, input: null, new SilentAudioDevice(), silentByChoice: true);
        world.Screen.WindowWidth = game.Settings.WindowWidth;
        world.Screen.WindowHeight = game.Settings.WindowHeight;
        if (!world.LoadFirstScene(firstScene))
        {
            return 1;
        }

        world.StepFor(seconds);
        world.Quit();
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run: {seconds} s of game time, {errors.Count} error(s)."));
        return errors.Count == 0 ? 0 : 1;
    }

    private sealed class ErrorCount : ILogSink
    {
        public int Count { get; private set; }

        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error)
            {
                Count++;
            }
        }
    }
}
