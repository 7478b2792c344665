/// <summary>The screwdriver, one of the three repair tools.</summary>
public sealed class Screw : ToolsBase
{
}
