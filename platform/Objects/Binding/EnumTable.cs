namespace SoundBoard.Platform.Objects.Binding;

/// <summary>
/// The names and values of an enumeration a designer field uses, in value order (as the names are listed in
/// messages), written at build time so reading one needs no reflection.
/// </summary>
public sealed class EnumTable
{
    private readonly Dictionary<string, long> _byName;

    /// <summary>Made by the generated bindings for an enum a designer field uses: game code does not call it.</summary>
    /// <param name="type">The enum type.</param>
    /// <param name="flags">Whether it is a set of flags.</param>
    /// <param name="names">Its member names.</param>
    /// <param name="values">Their values, in the same order.</param>
    /// <param name="box">Makes the enum value of a number.</param>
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

    /// <summary>The enum type.</summary>
    public Type Type { get; }

    /// <summary>A flag set: names join with commas, and numbers made of its bits are values too.</summary>
    public bool Flags { get; }

    /// <summary>The member names, in declaration order.</summary>
    public string[] Names { get; }

    /// <summary>The members' values, in the order of <see cref="Names"/>.</summary>
    public long[] Values { get; }

    /// <summary>Every bit some member sets.</summary>
    public long AllBits { get; }

    /// <summary>The enumeration value with these bits, boxed.</summary>
    public Func<long, object> Box { get; }

    /// <summary>Finds a member's value by its exact name.</summary>
    /// <param name="name">A member name.</param>
    /// <param name="value">Its value, when found.</param>
    /// <returns>Whether the name is a member.</returns>
    public bool TryGetValue(string name, out long value) => _byName.TryGetValue(name, out value);

    /// <summary>Whether a number is one of the members' values.</summary>
    /// <param name="value">The number.</param>
    public bool IsDefined(long value) => Array.IndexOf(Values, value) >= 0;
}
