using SoundBoard.Platform;

namespace SoundBoard.App.Parent;

/// <summary>
/// The play-time limit, one per world: while a grown-up has set one, the real time the game runs is counted (the
/// time keys cannot stretch it) and kept in the preferences, so quitting and starting again goes on where it
/// stopped. Once the count reaches the limit it is break time (<see cref="OnBreak"/>), which the board shows and
/// only the grown-up gate ends (<see cref="StartAgain"/>). A new day starts the count again.
/// </summary>
public sealed class PlayTime
{
    // A frame longer than this (the machine slept, the window was dragged) counts only this much.
    private const float LongestFrameSeconds = 1f;

    // The count is stored every few seconds; quitting stores the rest, a crash loses at most this.
    private const int StoreEverySeconds = 5;

    private readonly World _world;
    private double _played;
    private int _day;
    private int _stored;
    private float _sinceDayCheck;

    private PlayTime(World world, Func<DateOnly> today)
    {
        _world = world;
        Today = today;
        _day = world.Preferences.GetInt(Names.PlayDayKey, 0);
        _played = Math.Max(0, world.Preferences.GetInt(Names.PlayedSecondsKey, 0));
        _stored = (int)_played;
        FollowDay();
        world.Loop.BeforeFrame += Count;
    }

    /// <summary>The world's play time, made on first call; <paramref name="today"/> tells the local date (tests give their own).</summary>
    public static PlayTime Of(World world, Func<DateOnly>? today = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        PlayTime? playTime = world.GetService<PlayTime>();
        if (playTime is null)
        {
            playTime = new PlayTime(world, today ?? (static () => DateOnly.FromDateTime(DateTime.Now)));
            world.SetService(playTime);
        }

        return playTime;
    }

    /// <summary>The local date; the count belongs to one day.</summary>
    public Func<DateOnly> Today { get; set; }

    /// <summary>The limit a grown-up set, in minutes; 0 is none.</summary>
    public int LimitMinutes => Math.Clamp(_world.Preferences.GetInt(Names.PlayLimitKey, 0), 0, 24 * 60);

    /// <summary>Seconds played today while a limit was set.</summary>
    public double PlayedSeconds => _played;

    /// <summary>Break time: a limit is set and today's play has reached it.</summary>
    public bool OnBreak => LimitMinutes > 0 && _played >= LimitMinutes * 60.0;

    /// <summary>Stores a new limit (0 for none); what was played today still counts.</summary>
    public void StoreLimit(int minutes) => _world.Preferences.SetInt(Names.PlayLimitKey, Math.Clamp(minutes, 0, 24 * 60));

    /// <summary>A grown-up lets play go on: the count starts again from nothing.</summary>
    public void StartAgain()
    {
        _played = 0;
        Store();
    }

    /// <summary>Stores the count as it is now.</summary>
    public void Store()
    {
        _stored = (int)_played;
        _world.Preferences.SetInt(Names.PlayedSecondsKey, _stored);
        _world.Preferences.SetInt(Names.PlayDayKey, _day);
    }

    private void Count(float real)
    {
        if (LimitMinutes == 0)
        {
            return;
        }

        float counted = Math.Min(real, LongestFrameSeconds);
        _sinceDayCheck += counted;
        if (_sinceDayCheck >= StoreEverySeconds)
        {
            // Often enough to see a new day come, even during a break.
            _sinceDayCheck = 0f;
            FollowDay();
        }

        if (OnBreak)
        {
            return;
        }

        _played += counted;
        if ((int)_played - _stored >= StoreEverySeconds || OnBreak)
        {
            Store();
        }
    }

    private void FollowDay()
    {
        int today = Today().DayNumber;
        if (today != _day)
        {
            _day = today;
            _played = 0;
            _stored = 0;
            if (LimitMinutes > 0)
            {
                Store();
            }
        }
    }
}
