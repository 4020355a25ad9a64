using System.Text;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>A key of an object with its value; it starts where the key does.</summary>
internal sealed class JProperty : JToken
{
    public JProperty(string name, int line, int column)
        : base(line, column) => Name = name;

    public override JTokenType Type => JTokenType.Property;

    public string Name { get; }

    // Set once by the reader, as soon as the value is read.
    public JToken Value { get; internal set; } = null!;

    internal override void WriteJson(StringBuilder text, int limit)
    {
        JValue.WriteString(text, Name, limit);
        text.Append(':');
        if (text.Length <= limit)
        {
            Value.WriteJson(text, limit);
        }
    }
}
