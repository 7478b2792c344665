using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The headless host's keyboard: keys reported to the engine as a desktop keyboard reports them. Like the scripted
/// pointer, each call runs one frame: <see cref="Press"/> is an instant press (down and up before the frame, seen as
/// down in that frame and up in the next), <see cref="Hold"/> and <see cref="Release"/> a key held across frames.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly HeadlessHost _host;

    internal ScriptedKeys(HeadlessHost host) => _host = host;

    public void Press(Key key)
    {
        _host.Engine.Controls.ReportKey(key, true);
        _host.Engine.Controls.ReportKey(key, false);
        _host.Tick();
    }

    public void Hold(Key key)
    {
        _host.Engine.Controls.ReportKey(key, true);
        _host.Tick();
    }

    public void Release(Key key)
    {
        _host.Engine.Controls.ReportKey(key, false);
        _host.Tick();
    }
}

/// <summary>The headless host's first gamepad, scripted as <see cref="ScriptedKeys"/> scripts the keyboard.</summary>
public sealed class ScriptedPad
{
    private readonly HeadlessHost _host;

    internal ScriptedPad(HeadlessHost host) => _host = host;

    public void Press(PadButton button)
    {
        _host.Engine.Controls.ReportPad(button, true);
        _host.Engine.Controls.ReportPad(button, false);
        _host.Tick();
    }

    public void Hold(PadButton button)
    {
        _host.Engine.Controls.ReportPad(button, true);
        _host.Tick();
    }

    public void Release(PadButton button)
    {
        _host.Engine.Controls.ReportPad(button, false);
        _host.Tick();
    }

    /// <summary>Leans the left stick (x right, y up) and runs one frame; it stays there until leaned again.</summary>
    public void Lean(Vector2 lean)
    {
        _host.Engine.Controls.ReportStick(lean);
        _host.Tick();
    }
}
