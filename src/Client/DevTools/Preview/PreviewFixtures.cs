using System.Reflection;

namespace Holdem.DevTools;

/// <summary>
/// Finds the preview fixtures: every concrete <see cref="PreviewFixture"/> with a public
/// constructor without arguments in the fixtures' assembly. A development build carries that
/// assembly beside the executable; a published build does not.
/// </summary>
public static class PreviewFixtures
{
    /// <summary>The fixtures' assembly's file name.</summary>
    public const string AssemblyFile = "Holdem.Fixtures.dll";

    /// <summary>The fixtures of the assembly, ordered by layout and name.</summary>
    public static IReadOnlyList<PreviewFixture> In(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(PreviewFixture).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (PreviewFixture)Activator.CreateInstance(t)!)
            .OrderBy(f => f.ToString(), StringComparer.Ordinal)
            .ToList();

    /// <summary>The fixtures in the folder's fixtures assembly, or null when the folder has none (a published build).</summary>
    public static IReadOnlyList<PreviewFixture>? Beside(string folder)
    {
        var path = Path.Combine(folder, AssemblyFile);
        return File.Exists(path) ? In(Assembly.LoadFrom(path)) : null;
    }
}
