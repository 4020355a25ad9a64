namespace SoundBoard.Platform.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}
