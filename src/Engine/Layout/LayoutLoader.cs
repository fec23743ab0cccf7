namespace Engine.Layouts;

/// <summary>Turns a layout file (YAML: a tree of named nodes with rectangles and components) into objects.</summary>
public static class LayoutLoader
{
    /// <summary>Builds the tree described by <paramref name="yaml"/>; <paramref name="name"/> names it in errors.</summary>
    public static GameObject Load(string yaml, string name, Transform? parent = null) =>
        throw new NotImplementedException("layout loading is not built yet");

    public static GameObject LoadFile(string path, Transform? parent = null) =>
        Load(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), parent);
}
