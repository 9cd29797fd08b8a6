using System.Collections;

namespace TowerRunner.Engine.Audio;

/// <summary>
/// A game's clips by name, each made from its recipe the first time it is asked for and the same instance from
/// then on (a game ships recipes, no audio files). A recipe is a pure function of its clip's name, so headless
/// runs get the same clips. The game fills its library once, as it builds it (a collection initialiser).
/// </summary>
public sealed class ClipLibrary : IEnumerable<string>
{
    /// <summary>The rate every clip is made at, and the rate the game's sound is mixed at.</summary>
    public const int SampleRate = 22050;

    private readonly Dictionary<string, Func<float[]>> _recipes = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly Dictionary<string, AudioClip> _made = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Every clip's name, in the order they were added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds the clip called <paramref name="name"/>, made by <paramref name="recipe"/> (its samples at
    /// <see cref="SampleRate"/>) when first asked for.</summary>
    public void Add(string name, Func<float[]> recipe)
    {
        if (!_recipes.TryAdd(name, recipe)) throw new ArgumentException($"There is a clip called '{name}' already.", nameof(name));
        _names.Add(name);
    }

    /// <summary>The clip called <paramref name="name"/> (one of <see cref="Names"/>); the same instance on every call.</summary>
    public AudioClip Get(string name)
    {
        lock (_gate)
            if (_made.TryGetValue(name, out var made)) return made;
        if (!_recipes.TryGetValue(name, out var recipe))
            throw new ArgumentException($"No clip called '{name}'. Known clips: {string.Join(", ", _names)}.", nameof(name));
        // Made outside the lock, so clips can be made side by side; the first one stored is the one every caller gets.
        var samples = recipe();
        lock (_gate)
        {
            if (_made.TryGetValue(name, out var clip)) return clip;
            clip = new AudioClip(name, samples, SampleRate);
            _made[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes every clip now, side by side (the desktop does this at start-up, before the first frame).</summary>
    public void Preload() => Parallel.ForEach(_names, n => Get(n));

    public IEnumerator<string> GetEnumerator() => _names.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
