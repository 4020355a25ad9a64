/*
 * Builds the usage text and reads the optional screenshot frame from the environment for Run,
 * which prints a returned problem and exits with code 2 before any content is loaded.
 */
using System.Globalization;
using System.Reflection;
using SoundBoard.Desktop.Host;

namespace SoundBoard.Desktop;

public static partial class DesktopGame
{
    private static string UsageOf(DesktopGameSetup setup) =>
        $"Usage: {Assembly.GetEntryAssembly()?.GetName().Name ?? setup.Name} [options]{Environment.NewLine}{LaunchOptions.UsageOf(setup.Flags)}"
        + (setup.ScreenshotFrameVariable is null ? "" : $"{Environment.NewLine}Environment: {setup.ScreenshotFrameVariable}=N saves a screenshot into the data folder on frame N.")
        + $"{Environment.NewLine}F12 saves a screenshot into the data folder at any time.";

    /// <summary>The frame the screenshot variable names; false with the reason when it is set to anything else.</summary>
    private static bool TryScreenshotFrame(string? variable, out int? frame, out string? problem)
    {
        frame = null;
        problem = null;
        string? text = variable is null ? null : Environment.GetEnvironmentVariable(variable);
        // No variable name, an unset variable and an empty one all succeed with a null frame,
        // which no frame number in the host's loop matches.
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        // NumberStyles.None accepts digits only, so "+5", " 5" and "1,000" fail; "0" parses but n
        // > 0 refuses it, and "2147483648" overflows int and fails too.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            frame = n;
            return true;
        }

        problem = $"{variable}='{text}' is not a frame number (a whole number from 1 to {int.MaxValue}).";
        return false;
    }
}
