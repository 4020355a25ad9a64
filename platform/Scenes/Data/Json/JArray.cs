/*
 * Holds the items of a JSON list in the order Add receives them, links each back to this array as
 * its parent, and writes them through the base class's bracketed writer.
 */
using System.Collections;
using System.Text;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>A list of values, in file order.</summary>
internal sealed class JArray : JToken, IReadOnlyList<JToken>
{
    private readonly List<JToken> _items = [];

    public JArray(int line, int column)
        : base(line, column)
    {
    }

    public override JTokenType Type => JTokenType.Array;

    public int Count => _items.Count;

    public JToken this[int index] => _items[index];

    internal void Add(JToken item)
    {
        item.Parent = this;
        _items.Add(item);
    }

    /// <summary>
    /// Returning the struct enumerator lets foreach over a JArray run without boxing it.
    /// </summary>
    public List<JToken>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<JToken> IEnumerable<JToken>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    internal override void WriteJson(StringBuilder text, int limit) => WriteJson(text, limit, _items, '[', ']');
}
