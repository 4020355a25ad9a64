/*
 * Tells whether a UIDrawItem carries a sprite or a string.
 */
namespace SoundBoard.Platform.UI;

internal enum UIDrawKind
{
    Image,
    Text,
}
