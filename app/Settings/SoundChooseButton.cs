using SoundBoard.App.Board;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;

namespace SoundBoard.App.Settings;

/// <summary>
/// A voice-effect button of the settings screen: stores its effect as the board's choice, asks for an advert
/// and closes the settings screen.
/// </summary>
[FindsObject(Names.SystemObjectName)]
public sealed class SoundChooseButton : Component
{
    [Help("The voice effect this button chooses, 0 to 4.")]
    [Range(0f, 4f)]
    public int Choose_Code;

    private GameSystem? _gameSystem;
    private AdController? _adController;

    protected override void Start()
    {
        _gameSystem = World.Find(Names.SystemObjectName)?.GetComponent<GameSystem>();
        _adController = World.Find(Names.SystemObjectName)?.GetComponent<AdController>();
        if (_gameSystem is null || _adController is null)
        {
            // Keep the screen closable: fall back to the components wherever they are.
            _gameSystem ??= World.FindComponent<GameSystem>();
            _adController ??= World.FindComponent<AdController>();
            Log.Error($"SoundChooseButton on '{Name}': no GameSystem and AdController on an active object '{Names.SystemObjectName}'"
                + (_gameSystem is null ? "; the effect choice cannot be stored." : $"; using those found on '{_gameSystem.Name}'."));
        }
    }

    /// <summary>The effect button's handler.</summary>
    public void ClickButton()
    {
        if (_gameSystem.IsAlive())
        {
            _gameSystem.Sound_Code_True = Choose_Code;
        }

        if (_adController.IsAlive())
        {
            _adController.RequestAdvert();
        }

        if (_gameSystem.IsAlive())
        {
            _gameSystem.OnSettingButtonBack();
        }
    }
}
