using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests;

/// <summary>Presses on the headless host the way a player would.</summary>
internal static class Press
{
    /// <summary>Taps the middle of a button (down one frame, up the next), failing when it is not on screen.</summary>
    public static void Tap(HeadlessHost host, Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"'{button.GameObject.Name}' is not shown, so it cannot be tapped");
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        host.Pointer.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}

/// <summary>Counts the calls of named callbacks in the order they came.</summary>
internal sealed class CallLog
{
    public List<string> Calls { get; } = new();

    public Action Record(string name) => () => Calls.Add(name);

    public int Count(string name) => Calls.Count(c => c == name);
}
