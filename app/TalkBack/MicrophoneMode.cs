namespace SoundBoard.App.TalkBack;

/// <summary>How the talk-back button listens; stored under <see cref="Names.MicrophoneModeKey"/>.</summary>
public enum MicrophoneMode
{
    /// <summary>The microphone is never opened and the button is hidden: the default until a parent turns it on.</summary>
    Off = 0,

    /// <summary>Records while the button (or its key) is held.</summary>
    Hold = 1,

    /// <summary>Listens while the board shows and records whenever someone speaks.</summary>
    Automatic = 2,
}
