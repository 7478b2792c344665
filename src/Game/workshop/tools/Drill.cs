/// <summary>The drill, one of the three repair tools.</summary>
public sealed class Drill : ToolsBase
{
}
