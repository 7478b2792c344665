namespace Tolvar;

/// <summary>Marks the studio toolkit's assembly; services live in the folders beside this one.</summary>
public static class ToolkitAssembly
{
    /// <summary>The toolkit's version, logged by the galleries that show it.</summary>
    public const string Version = "1.0";
}
