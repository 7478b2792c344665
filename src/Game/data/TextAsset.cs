/// <summary>
/// A named piece of text shipped with the game, such as the level table. The name is what error
/// messages call the file (for instance "levels.csv").
/// </summary>
public sealed record TextAsset(string Name, string Text)
{
    /// <summary>Reads a text file from disk; the asset is named after the file's name.</summary>
    public static TextAsset FromFile(string path) =>
        new(System.IO.Path.GetFileName(path), File.ReadAllText(path));
}
