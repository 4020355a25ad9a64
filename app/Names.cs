using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;

namespace SoundBoard.App;

/// <summary>
/// Every fixed text of the board in one place: object names looked up at start, preference keys, animation
/// triggers, log lines and the advertising identifiers. Scene files use the same object names.
/// </summary>
public static class Names
{
    // Scene objects found by name (active objects only).
    public const string SystemObjectName = "System";
    public const string SettingsPanelName = "SettingsPanel";
    public const string SettingsButtonName = "SettingsButton";
    public const string CharacterObjectName = "Character";

    // Preference keys.
    public const string PressCountKey = "press_count";
    public const string AdvertToggleKey = "advert_toggle";
    public const string BackgroundChoiceKey = "background_choice";
    public const string LookKey = "character_look";
    public const string MuteKey = "sound_muted";

    /// <summary>1 while the game is in child mode (full screen, locked keys, left through the grown-up gate).</summary>
    public const string ChildModeKey = "child_mode";

    /// <summary>The volume of everything the game plays, 0 to 100; absent is 100.</summary>
    public const string VolumeKey = "volume_percent";

    /// <summary>The talk-back microphone: 0 off (the default), 1 hold to talk, 2 automatic.</summary>
    public const string MicrophoneModeKey = "microphone_mode";

    /// <summary>The play-time limit in minutes of real time a day; absent or 0 is no limit.</summary>
    public const string PlayLimitKey = "play_limit_minutes";

    /// <summary>Whole seconds played on <see cref="PlayDayKey"/>'s day while a limit was set.</summary>
    public const string PlayedSecondsKey = "played_seconds";

    /// <summary>The local day (days since 1 January of the year 1) that <see cref="PlayedSecondsKey"/> counts.</summary>
    public const string PlayDayKey = "play_day";

    // Objects the game makes itself.
    public const string SurvivingSoundsName = "Surviving Sounds";

    // Badge words while the time keys hold game time still or slow; a tap on the badge is the way back.
    public const string PausedBadge = "Paused: press E, or tap here";
    public const string SlowBadge = "Slow: press E, or tap here";

    // The grown-up gate and the grown-ups' panel (their fixed words are in the board's scene).
    public const string ChildModeOnText = "Child mode: on";
    public const string ChildModeOffText = "Child mode: off";
    public const string GatePassedLog = "The grown-up gate let someone through.";
    public const string PlayTimeOffText = "Play time: no limit";
    public const string PlayTimeFormat = "Play time: {0} min";
    public const string BreakBeganLog = "Play time is up: time for a break.";
    public const string BreakEndedLog = "A grown-up ended the break: play time starts again.";

    /// <summary>The play-time limits a grown-up steps through, in minutes; 0 is none.</summary>
    public static readonly IReadOnlyList<int> PlayLimitSteps = [0, 15, 30, 45, 60, 90, 120];

    /// <summary>The volume's label at each step of 10 %, made once.</summary>
    public static readonly IReadOnlyList<string> VolumeTexts =
        ["Volume: 0%", "Volume: 10%", "Volume: 20%", "Volume: 30%", "Volume: 40%", "Volume: 50%", "Volume: 60%", "Volume: 70%", "Volume: 80%", "Volume: 90%", "Volume: 100%"];

    // The app's identifiers at the advertising service. They are public, so they live in code.
    public const string GameId = "5093417";
    public const string BannerPlacementId = "board_banner";
    public const string AdvertPlacementId = "board_fullscreen";

    // Animation triggers, one per button code.
    public const string Trigger0 = "hop";
    public const string Trigger1 = "spin";
    public const string Trigger2 = "squash";
    public const string Trigger3 = "shake";
    public const string Trigger4 = "wave";

    // Log lines, one per button code.
    public const string PressLog0 = "Sound button 0: a hop and a boing.";
    public const string PressLog1 = "Sound button 1: a spin and a blah-blah.";
    public const string PressLog2 = "Sound button 2: a squash and a whistle.";
    public const string PressLog3 = "Sound button 3: a shake and a pop.";
    public const string PressLog4 = "Sound button 4: a wave and a quack.";

    /// <summary>The trigger of each button code, by code.</summary>
    public static readonly IReadOnlyList<string> Triggers = [Trigger0, Trigger1, Trigger2, Trigger3, Trigger4];

    /// <summary>The log line of each button code, by code.</summary>
    public static readonly IReadOnlyList<string> PressLogTexts = [PressLog0, PressLog1, PressLog2, PressLog3, PressLog4];

    /// <summary>The number of looks each character has (sprites char{B}_look0 .. look3).</summary>
    public const int LookCount = 4;

    /// <summary>The number of background choices: eleven colours, random grey, random colour.</summary>
    public const int BackgroundChoiceCount = 13;
}
