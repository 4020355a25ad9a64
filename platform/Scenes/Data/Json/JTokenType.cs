namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>What a token of a content file is. Numbers keep apart whole numbers and numbers written with a point or an exponent.</summary>
internal enum JTokenType
{
    Object,
    Array,
    Property,
    Integer,
    Float,
    String,
    Boolean,
    Null,
}
