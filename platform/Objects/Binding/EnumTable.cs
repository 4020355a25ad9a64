namespace SoundBoard.Platform.Objects.Binding;

/// <summary>
/// The names and values of an enumeration a designer field uses, in value order (as the names are listed in
/// messages), written at build time so reading one needs no reflection.
/// </summary>
public sealed class EnumTable
{
    private readonly Dictionary<string, long> _byName;

    public EnumTable(Type type, bool flags, string[] names, long[] values, Func<long, object> box)
    {
        Type = type;
        Flags = flags;
        Names = names;
        Values = values;
        Box = box;
        _byName = new Dictionary<string, long>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++)
        {
            _byName.TryAdd(names[i], values[i]);
            AllBits |= values[i];
        }
    }

    public Type Type { get; }

    /// <summary>A flag set: names join with commas, and numbers made of its bits are values too.</summary>
    public bool Flags { get; }

    public string[] Names { get; }

    public long[] Values { get; }

    /// <summary>Every bit some member sets.</summary>
    public long AllBits { get; }

    /// <summary>The enumeration value with these bits, boxed.</summary>
    public Func<long, object> Box { get; }

    public bool TryGetValue(string name, out long value) => _byName.TryGetValue(name, out value);

    public bool IsDefined(long value) => Array.IndexOf(Values, value) >= 0;
}
