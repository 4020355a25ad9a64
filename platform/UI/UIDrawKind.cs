namespace SoundBoard.Platform.UI;

public enum UIDrawKind
{
    Image,
    Text,
}
