/// <summary>The hammer, one of the three repair tools.</summary>
public sealed class Hammer : ToolsBase
{
}
