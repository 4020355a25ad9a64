using System.Runtime.InteropServices;

namespace SoundBoard.Desktop.Host;

/// <summary>
/// Reads the desktop's own wish for less animation, where one can be read without a new dependency:
/// <list type="bullet">
/// <item>Linux and other Unix desktops: <c>gtk-enable-animations</c> in the GTK settings files
/// (<c>$XDG_CONFIG_HOME/gtk-4.0/settings.ini</c>, then <c>gtk-3.0</c>), which GNOME, Xfce and most GTK desktops
/// write when animations are switched off. A desktop that keeps the switch only in its own settings database
/// (GNOME's <c>enable-animations</c> key without a settings file) is not read.</item>
/// <item>Windows: the "show animations in Windows" switch (client-area animation).</item>
/// <item>macOS: not read (its "reduce motion" switch needs the Cocoa runtime).</item>
/// </list>
/// </summary>
internal static partial class DesktopMotionSetting
{
    private const uint GetClientAreaAnimation = 0x1042;

    /// <summary>True when the desktop asks for less animation; false when it does not or cannot say.</summary>
    public static bool PrefersReducedMotion()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return SystemParametersInfo(GetClientAreaAnimation, 0, out int on, 0) && on == 0;
            }

            if (OperatingSystem.IsMacOS())
            {
                return false;
            }

            foreach (string file in GtkSettingsFiles())
            {
                if (File.Exists(file) && AnimationsOff(File.ReadLines(file)) is { } off)
                {
                    return off;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // A setting that cannot be read counts as not given: full motion, as the game's own default.
        }

        return false;
    }

    /// <summary>
    /// The <c>gtk-enable-animations</c> value of a GTK settings file's lines: true when animations are off, false
    /// when on, null when the file does not say.
    /// </summary>
    public static bool? AnimationsOff(IEnumerable<string> settingsLines)
    {
        ArgumentNullException.ThrowIfNull(settingsLines);
        foreach (string raw in settingsLines)
        {
            string line = raw.Trim();
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || line.StartsWith('#') || line.StartsWith(';'))
            {
                continue;
            }

            if (!line[..eq].Trim().Equals("gtk-enable-animations", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string value = line[(eq + 1)..].Trim().ToLowerInvariant();
            return value switch
            {
                "0" or "false" or "no" => true,
                "1" or "true" or "yes" => false,
                _ => null,
            };
        }

        return null;
    }

    private static IEnumerable<string> GtkSettingsFiles()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                yield break;
            }

            config = Path.Combine(home, ".config");
        }

        yield return Path.Combine(config, "gtk-4.0", "settings.ini");
        yield return Path.Combine(config, "gtk-3.0", "settings.ini");
    }

    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfo(uint action, uint param, out int value, uint winIni);
}
