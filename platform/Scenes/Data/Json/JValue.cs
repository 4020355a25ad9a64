using System.Globalization;
using System.Numerics;
using System.Text;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>
/// A plain value: a string, true or false, null, or a number. Whole numbers are a <see cref="long"/> while they
/// fit one and a <see cref="BigInteger"/> beyond it (so a reader can say "too large"); numbers written with a
/// point or an exponent are a <see cref="double"/>, infinite when the text is beyond its range.
/// </summary>
internal sealed class JValue : JToken
{
    private readonly JTokenType _type;

    public JValue(JTokenType type, object? value, int line, int column)
        : base(line, column)
    {
        _type = type;
        Value = value;
    }

    public override JTokenType Type => _type;

    public object? Value { get; }

    public override string ToString() => Value switch
    {
        null => "",
        string s => s,
        _ => ToJsonText(),
    };

    internal override void WriteJson(StringBuilder text, int limit)
    {
        switch (Value)
        {
            case null:
                text.Append("null");
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case string s:
                WriteString(text, s, limit);
                break;
            case double d:
                WriteDouble(text, d);
                break;
            case IFormattable n:
                text.Append(n.ToString(null, CultureInfo.InvariantCulture));
                break;
        }
    }

    // Shortest text that reads back as the same double, always with a point or an exponent so it still reads as
    // a number of that kind; infinity has no JSON form and is shown quoted.
    private static void WriteDouble(StringBuilder text, double d)
    {
        string s = d.ToString("R", CultureInfo.InvariantCulture);
        if (!double.IsFinite(d))
        {
            text.Append('"').Append(s).Append('"');
            return;
        }

        text.Append(s);
        if (s.AsSpan().IndexOfAny('.', 'E') < 0)
        {
            text.Append(".0");
        }
    }

    internal static void WriteString(StringBuilder text, string s, int limit)
    {
        text.Append('"');
        foreach (char c in s)
        {
            if (text.Length > limit)
            {
                return;
            }

            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                // Other control characters, and the line breaks some readers take for the end of a line.
                case < ' ' or '\u0085' or '\u2028' or '\u2029':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        text.Append('"');
    }
}
