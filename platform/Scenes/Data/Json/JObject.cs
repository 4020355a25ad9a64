using System.Text;

namespace SoundBoard.Platform.Scenes.Data.Json;

/// <summary>An object: its properties in file order, each key at most once.</summary>
internal sealed class JObject : JToken
{
    // Most objects of a content file hold a handful of keys, found fastest by a look along the list; a long
    // one (sprite settings for every image, say) gets a map so reading it stays linear.
    private const int ListedKeys = 8;

    private readonly List<JProperty> _properties = [];
    private Dictionary<string, JProperty>? _byName;

    public JObject(int line, int column)
        : base(line, column)
    {
    }

    public override JTokenType Type => JTokenType.Object;

    public int Count => _properties.Count;

    public override JToken? this[string key] => Property(key)?.Value;

    public bool ContainsKey(string key) => Property(key) is not null;

    public IReadOnlyList<JProperty> Properties() => _properties;

    public JProperty? Property(string key)
    {
        if (_byName is not null)
        {
            return _byName.GetValueOrDefault(key);
        }

        foreach (JProperty p in _properties)
        {
            if (p.Name == key)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>Adds a property; false, leaving the object as it was, when the key is there already.</summary>
    internal bool TryAdd(JProperty property)
    {
        if (_byName is null && _properties.Count >= ListedKeys)
        {
            _byName = new Dictionary<string, JProperty>(StringComparer.Ordinal);
            foreach (JProperty p in _properties)
            {
                _byName.Add(p.Name, p);
            }
        }

        if (_byName is not null ? !_byName.TryAdd(property.Name, property) : Property(property.Name) is not null)
        {
            return false;
        }

        property.Parent = this;
        _properties.Add(property);
        return true;
    }

    /// <summary>Takes a property out; false when the object has none of that key.</summary>
    internal bool Remove(string key)
    {
        JProperty? p = Property(key);
        if (p is null)
        {
            return false;
        }

        _properties.Remove(p);
        _byName?.Remove(key);
        return true;
    }

    internal override void WriteJson(StringBuilder text, int limit) => WriteJson(text, limit, _properties, '{', '}');
}
