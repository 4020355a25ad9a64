/*
 * Turns one JSON token into the boxed object a field can hold, or lists a fault and returns false.
 * TryRead picks a reader by the field's type, and each reader shown here checks the token's kind
 * before it converts, then applies the field's own rules. ReadList goes back through TryRead for
 * every element, passing the same pending field with a longer path, so a range set on a list field
 * holds for each element. Readers report through Fail, whose false they hand straight back;
 * ReadVector has no pending field to pass, so it adds to the error list itself.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Objects.Binding;
using SoundBoard.Platform.Scenes.Data.Json;
using SoundBoard.Platform.UI;
namespace SoundBoard.Platform.Scenes.Data;

/// <summary>
/// Reads a designer field's value from scene data by the field's type: numbers (within the field's range), text,
/// enumerations, colours, vectors, curves and lists, the values that name something else (the references part),
/// and the rules the game relies on at run time (the rules part). Each fault is one error naming the file, the
/// line and the field.
/// </summary>
internal sealed partial class FieldValues
{
    /// <summary>
    /// Supplies the names and counts that values are checked against: the build's scenes and the
    /// settings' sorting layers.
    /// </summary>
    private readonly BuildContext _ctx;
    private readonly DataErrors _errors;

    public FieldValues(BuildContext context, DataErrors errors)
    {
        _ctx = context;
        _errors = errors;
    }

    /// <summary>The value for a pending field; false (with the fault listed) when the data cannot give one.</summary>
    public bool TryRead(in PendingField p, out object? value) => TryRead(p.Field.Type, p.Value, p, p.Path, out value);

    /// <summary>
    /// The type and path describe the token at hand, while p stays the whole field: for the third
    /// element of an int list, type is int, path ends in [2] and p.Field.Type is still the list.
    /// </summary>
    private bool TryRead(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        Type? underlying = Nullable.GetUnderlyingType(type);
        // Null is settled before any reader runs, so the readers' kind checks and the field's
        // rules never see it. A string or an int? takes it as a null value; a plain int fails with
        // "expects a whole number, got null".
        if (tok.Type == JTokenType.Null)
        {
            return !type.IsValueType || underlying is not null || Fail(p, tok, path, $"expects {KindOf(type)}, got null");
        }

        // From here an int? is read just as an int is. The reader's boxed int serves both, because
        // .NET boxes a nullable as its underlying value.
        type = underlying ?? type;
        if (type == typeof(bool))
        {
            return ReadBool(tok, p, path, out value);
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(byte))
        {
            return ReadInteger(type, tok, p, path, out value);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return ReadReal(type, tok, p, path, out value);
        }

        if (type == typeof(string))
        {
            return ReadString(tok, p, path, out value);
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, tok, p, path, out value);
        }

        if (type == typeof(Color))
        {
            return ReadColour(tok, p, path, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return ReadVectorField(type, tok, p, path, out value);
        }

        if (type == typeof(Curve))
        {
            return ReadCurve(tok, p, path, out value);
        }

        if (type == typeof(AudioClip))
        {
            return ReadClip(tok, p, path, out value);
        }

        if (type == typeof(Sprite))
        {
            return ReadSprite(tok, p, path, out value);
        }

        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(type, tok, p, path, out value);
        }

        if (type == typeof(HandlerBinding))
        {
            return ReadHandler(tok, p, path, out value);
        }

        // Lists are the field's own: its binding makes them (a list of lists has no form in scene data).
        if (type == p.Field.Type && p.Field.Field is { ElementType: Type element, MakeList: Func<int, IList> make })
        {
            return ReadList(element, tok, p, path, make, out value);
        }

        return Fail(p, tok, path, $"fields of type {type.Name} cannot be set from scene data");
    }

    private bool ReadBool(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        if (tok.Type != JTokenType.Boolean)
        {
            return Fail(p, tok, path, $"expects true or false, got {TokenText.Kind(tok)}");
        }

        value = (bool)tok;
        return true;
    }

    private bool ReadReal(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        if (tok.Type is not (JTokenType.Integer or JTokenType.Float))
        {
            return Fail(p, tok, path, $"expects a number, got {TokenText.Kind(tok)}");
        }

        // Checked as the field will hold it: a number beyond a float's range becomes infinity there.
        double d = type == typeof(float) ? (float)(double)tok : (double)tok;
        if (!CheckRange(d, p, tok, path))
        {
            return false;
        }

        // The cast to object keeps the boxed type right: without it the two branches would share
        // the type double, and a float field would be handed a boxed double.
        value = type == typeof(float) ? (object)(float)d : d;
        return true;
    }

    private bool ReadString(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        if (tok.Type != JTokenType.String)
        {
            return Fail(p, tok, path, $"expects a string, got {TokenText.Kind(tok)}");
        }

        string s = (string)tok!;
        // The two name rules are independent, and a field marked with both must pass both. Text in
        // a field with neither mark is taken as it stands.
        if (p.Field.SceneName && !_ctx.SceneNames.Contains(s))
        {
            return Fail(p, tok, path, $"'{s}' is not a scene of the build ({string.Join(", ", _ctx.SceneNames)})");
        }

        if (p.Field.SortingLayerName && !IsSortingLayer(s))
        {
            return Fail(p, tok, path, $"'{s}' is not a sorting layer of the settings ({string.Join(", ", _ctx.World.Settings.SortingLayers)})");
        }

        value = s;
        return true;
    }

    private bool ReadColour(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        // The kind is tested first, so only string tokens reach the cast and the parser; a number
        // or an object fails with the same message as badly written hex.
        if (tok.Type != JTokenType.String || !Color.TryParseHex((string?)tok, out Color c))
        {
            return Fail(p, tok, path, $"expects a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {TokenText.Show(tok)}");
        }

        value = c;
        return true;
    }

    private bool ReadVectorField(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (!ReadVector(tok, n, p.Scope.File, path, out Vector4 v))
        {
            return false;
        }

        // The three vector types share no type but object, so each branch is boxed as its own type
        // and a Vector2 field gets a Vector2, not a Vector4.
        value = n == 2 ? new Vector2(v.X, v.Y) : n == 3 ? new Vector3(v.X, v.Y, v.Z) : v;
        return true;
    }

    private bool ReadInteger(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        if (tok.Type != JTokenType.Integer)
        {
            return Fail(p, tok, path, $"expects a whole number, got {TokenText.Kind(tok)}");
        }

        // The reader keeps integers beyond 64 bits as big integers.
        if (tok is not JValue { Value: long n })
        {
            return Fail(p, tok, path, $"{tok} is too large");
        }

        // Must come before the casts below, since an unchecked cast would turn 256 into 0 for a
        // byte. A long needs no test, as n already is one.
        if ((type == typeof(int) && n is < int.MinValue or > int.MaxValue) || (type == typeof(byte) && n is < 0 or > byte.MaxValue))
        {
            return Fail(p, tok, path, $"{n} does not fit a whole-number field");
        }

        // The second check runs only if the first passes, so a value gets one fault at most. With
        // three scenes in the build, a scene index field takes 0 to 2; other integer fields pass
        // the second check at once.
        if (!CheckRange(n, p, tok, path) || !CheckSceneIndex(n, p, tok, path))
        {
            return false;
        }

        // The inner cast to object makes the whole expression an object, so each branch boxes its
        // own type. Otherwise int and byte values would widen to long and be boxed as that.
        value = type == typeof(int) ? (int)n : type == typeof(byte) ? (byte)n : (object)n;
        return true;
    }

    private bool CheckRange(double v, in PendingField p, JToken tok, string path)
    {
        // Comes before the range test because NaN compares false with both bounds and would slip
        // through. It also covers fields that have no range.
        if (!double.IsFinite(v))
        {
            return Fail(p, tok, path, "expects a finite number");
        }

        RangeAttribute? r = p.Field.Range;
        // Both bounds are inclusive: a range of 0..1 takes 0 and 1 themselves.
        if (r is not null && (v < r.Min || v > r.Max))
        {
            return Fail(p, tok, path, $"{Num(v)} is outside the range {Num(r.Min)}..{Num(r.Max)}");
        }

        return true;
    }

    // Plain enumerations take names only: a number says nothing a reader can check. Flag sets also take numbers
    // made of their bits, and key codes their documented numbers.
    private bool ReadEnum(Type type, JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        EnumTable? table = ComponentCatalog.EnumOf(type);
        if (table is null)
        {
            return Fail(p, tok, path, $"fields of type {type.Name} cannot be set from scene data");
        }

        bool flags = table.Flags;
        string[] names = table.Names;
        if (tok.Type == JTokenType.String)
        {
            string text = (string)tok!;
            // Only flag sets are split, so "A, B" means two names there, while a plain enumeration
            // looks up the whole text as one name.
            string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            long bits = 0;
            foreach (string part in parts)
            {
                if (!table.TryGetValue(part, out long bit))
                {
                    return Fail(p, tok, path, $"'{part}' is not a {type.Name} ({NameList(names)})");
                }

                // Names combine by OR: bits 1 and 4 give 5, and a repeated name changes nothing. A
                // plain enumeration goes round once, so bits ends as that name's value.
                bits |= bit;
            }

            value = table.Box(bits);
            return true;
        }

        // A number for any other enumeration falls through to the last Fail, which lists the names
        // to use instead.
        if (tok.Type == JTokenType.Integer && (flags || type == typeof(KeyCode)))
        {
            if (tok is not JValue { Value: long n })
            {
                return Fail(p, tok, path, $"{tok} is not a {type.Name}");
            }

            // A flag number may hold only known bits: with AllBits 7, 5 passes (5 & ~7 is 0), 8
            // fails (8 & ~7 is 8), and 0 passes as no flags set. Negative numbers are refused
            // first. Key codes must match a defined number.
            bool ok = flags ? n >= 0 && (n & ~table.AllBits) == 0 : table.IsDefined(n);
            if (!ok)
            {
                return Fail(p, tok, path, $"{n} is not a {type.Name}");
            }

            value = table.Box(n);
            return true;
        }

        return Fail(p, tok, path, $"expects a {type.Name} name ({NameList(names)}), got {TokenText.Show(tok)}");
    }

    /// <summary>
    /// Expects n from 2 to 4: the axis names in the message and the buffer both hold four entries.
    /// The array must have exactly n numbers, and callers should use only the first n components of
    /// v. On failure v is left at its default.
    /// </summary>
    public bool ReadVector(JToken tok, int n, string file, string path, out Vector4 v)
    {
        v = default;
        if (tok is not JArray a || a.Count != n)
        {
            _errors.Add(file, tok, path, $"expects [{string.Join(", ", new[] { "x", "y", "z", "w" }[..n])}], got {TokenText.Show(tok)}");
            return false;
        }

        Span<float> values = stackalloc float[4];
        for (int i = 0; i < n; i++)
        {
            // The finite test is made after narrowing to float, so 1e39, which is finite as a
            // double, is refused here. The first bad component ends the read, giving one fault per
            // vector.
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float) || !float.IsFinite((float)(double)a[i]))
            {
                _errors.Add(file, a[i], path, $"expects finite numbers (within a float's range), got {TokenText.Show(a[i])} at [{i}]");
                return false;
            }

            values[i] = (float)(double)a[i];
        }

        v = new Vector4(values[0], values[1], values[2], values[3]);
        return true;
    }

    private bool ReadCurve(JToken tok, in PendingField p, string path, out object? value)
    {
        value = null;
        const string shape = "expects { \"keys\": [[time, value, in, out], ...] }";
        // The count test refuses any property beside "keys", so a misspelt extra is reported
        // rather than ignored. An empty keys array passes and gives a curve built from no frames.
        if (tok is not JObject o || o["keys"] is not JArray keys || o.Count != 1)
        {
            return Fail(p, tok, path, $"{shape}, got {TokenText.Show(tok)}");
        }

        var frames = new Keyframe[keys.Count];
        // Allocated once outside the loop, because stack memory taken inside it would be held
        // until the method returns and would grow with the number of keys.
        Span<float> f = stackalloc float[4];
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JArray k || k.Count is < 2 or > 4)
            {
                return Fail(p, keys[i], $"{path}.keys[{i}]", "a key is [time, value] or [time, value, in, out]");
            }

            // The buffer is shared by all keys, so without this a short key would inherit
            // tangents: after [0, 1, 2, 2], the key [1, 5] would get 2 and 2 instead of 0 and 0.
            f.Clear();
            for (int j = 0; j < k.Count; j++)
            {
                // Time and value must be finite as floats; a tangent may be infinite (a step), never NaN.
                float x = k[j].Type is JTokenType.Integer or JTokenType.Float ? (float)(double)k[j] : float.NaN;
                // NaN also marks a token that is not a number, so one test catches both. A value
                // of 1e39 becomes infinity as a float: refused as a time or value, accepted as a
                // tangent.
                if (float.IsNaN(x) || (j < 2 && !float.IsFinite(x)))
                {
                    return Fail(p, k[j], $"{path}.keys[{i}]", $"expects {(j < 2 ? "finite numbers (within a float's range)" : "numbers")}, got {TokenText.Show(k[j])}");
                }

                f[j] = x;
            }

            frames[i] = new Keyframe(f[0], f[1], f[2], f[3]);
        }

        value = new Curve(frames);
        return true;
    }

    private bool ReadList(Type element, JToken tok, in PendingField p, string path, Func<int, IList> make, out object? value)
    {
        value = null;
        if (tok is not JArray a)
        {
            return Fail(p, tok, path, $"expects a list, got {TokenText.Kind(tok)}");
        }

        // An array comes at its full length and is filled by index, since Add on an array throws.
        // Any other list has to come back from make empty, because items are appended.
        IList list = make(a.Count);
        bool isArray = list is Array;
        bool ok = true;
        for (int i = 0; i < a.Count; i++)
        {
            if (TryRead(element, a[i], p, $"{path}[{i}]", out object? item))
            {
                if (isArray)
                {
                    list[i] = item;
                }
                else
                {
                    list.Add(item);
                }
            }
            else
            {
                // Reading goes on after a bad element, so one pass lists the faults of all the
                // elements.
                ok = false;
            }
        }

        // Set even when an element failed, and then incomplete: callers must go by the returned
        // bool, not by whether value is null.
        value = list;
        return ok;
    }

    /// <summary>
    /// The result is always false, so a check can end in "|| Fail(...)" and a reader can return it
    /// directly. The token passed as at places the fault, and may be an inner one, such as a single
    /// curve key.
    /// </summary>
    private bool Fail(in PendingField p, JToken at, string path, string message)
    {
        _errors.Add(p.Scope.File, at, path, message);
        return false;
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros, so 0.12345 shows as 0.123 and 2.0 as 2.
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps messages short for large enumerations: ten names are shown in full, while twelve show
    /// the first ten and then "...".
    /// </summary>
    private static string NameList(string[] names) =>
        names.Length <= 10 ? string.Join(", ", names) : string.Join(", ", names[..10]) + ", ...";

    /// <summary>
    /// Used for the null fault, which only non-nullable value types reach. Types without a phrase
    /// of their own, such as enumerations and vectors, show their type name.
    /// </summary>
    private static string KindOf(Type t) =>
        t == typeof(bool) ? "true or false"
        : t == typeof(int) || t == typeof(long) || t == typeof(byte) ? "a whole number"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : t.Name;
}
