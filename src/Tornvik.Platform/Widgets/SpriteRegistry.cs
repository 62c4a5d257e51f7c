namespace Tornvik.Platform.Widgets;

/// <summary>The sprites by name, filled by the application; names are case-sensitive.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, SpriteDefinition> _sprites = new(StringComparer.Ordinal);

    /// <summary>Number of sprites.</summary>
    public int Count => _sprites.Count;

    /// <summary>The names, in no particular order.</summary>
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>Adds or replaces the sprite <paramref name="name"/>.</summary>
    public SpriteRegistry Add(string name, SpriteDefinition definition)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(definition);
        _sprites[name] = definition;
        return this;
    }

    /// <summary>The sprite <paramref name="name"/>, or null.</summary>
    public SpriteDefinition? Find(string name) => _sprites.GetValueOrDefault(name);
}
