using Holdem.DevTools;

namespace Holdem.Fixtures;

/// <summary>Every fixture of this assembly: each concrete <see cref="PreviewFixture"/> with a public constructor without arguments.</summary>
public static class FixtureCatalog
{
    public static IReadOnlyList<PreviewFixture> All() => PreviewFixtures.In(typeof(FixtureCatalog).Assembly);

    /// <summary>The fixture of that layout and name, or null.</summary>
    public static PreviewFixture? Find(string layout, string name) =>
        All().FirstOrDefault(f => f.Layout == layout && f.Name == name);
}
