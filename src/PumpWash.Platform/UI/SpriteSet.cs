/*
 * Pairs a case-sensitive name lookup with a list that keeps the order of adding; Add changes both
 * together, so they hold the same sprites.
 */
namespace PumpWash.Platform.UI;

/// <summary>Sprites by name, for images and for the sprite tags in text.</summary>
public sealed class SpriteSet
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> ordered = new();

    public IReadOnlyList<Sprite> All => ordered;

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // The old sprite must leave the list too; its replacement goes to the end, not into the
        // old place.
        if (sprites.TryGetValue(sprite.Name, out var old)) ordered.Remove(old);
        sprites[sprite.Name] = sprite;
        ordered.Add(sprite);
    }

    public Sprite? Find(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    public Sprite Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No sprite named \"{name}\".");

    public bool Contains(string name) => sprites.ContainsKey(name);
}
