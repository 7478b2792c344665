// Interim: the engine's UI widgets are being written; until they land the coin counter and the build
// switches talk to these two small shapes.
public interface ITextDisplay
{
    string Text { get; set; }
}

public interface IClickSource
{
    Kerbside.Engine.GameObject GameObject { get; }
    void AddClickListener(Action onClick);
}
