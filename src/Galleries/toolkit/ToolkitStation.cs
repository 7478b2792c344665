/// <summary>
/// One station of the toolkit gallery: a toolkit service to try with the mouse. The gallery makes a fresh instance
/// each time the station is shown, calls <see cref="Build"/> with a kit whose roots are empty, and destroys those roots
/// (and calls <see cref="Leave"/>) when the player pages on. A station is one class in its own file under
/// <c>stations/</c>, listed once in <see cref="ToolkitStations"/>.
/// </summary>
public abstract class ToolkitStation
{
    /// <summary>The name in the gallery's header.</summary>
    public abstract string Title { get; }

    /// <summary>What the station shows, for its info card (a sentence or two).</summary>
    public abstract string About { get; }

    /// <summary>Makes the station's objects with <paramref name="kit"/>: UI controls in its area, 3D objects under its
    /// world root, services under either.</summary>
    public abstract void Build(StationKit kit);

    /// <summary>Called when the player pages away, before the station's roots go; undo here what was set outside them
    /// (a time scale, a simulated screen).</summary>
    public virtual void Leave(StationKit kit) { }

    /// <summary>
    /// What the autoplay bot does here, step by step, through the pointer input. The default presses every control
    /// in the order it was added (a tap for buttons, switches and choices, a drag along sliders and for handles).
    /// </summary>
    public virtual IEnumerable<AutoplayStep> Autoplay(StationKit kit) => kit.PressEveryControl();
}
