using Kerbside.Engine;

/// <summary>
/// Pages the gallery's row with horizontal swipes, as the game's rows are paged: a swipe to the right goes to the next
/// station, to the left to the previous one. A swipe is a release after a travel of at least <see cref="SwipeShare"/>
/// of the screen's width that is more sideways than up or down. The arrow keys page the same way (right is next), each
/// press once, through the same <see cref="GalleryDirector.Next"/> and <see cref="GalleryDirector.Previous"/> the
/// Next button calls.
/// </summary>
public sealed class GallerySwipePager : Component
{
    /// <summary>Shortest horizontal travel that counts as a swipe, as a share of the screen's width.</summary>
    public const float SwipeShare = 0.11f;

    public GalleryDirector? Director { get; set; }

    protected override void Update()
    {
        if (Director is null) return;
        if (Engine.Controls.Take(Control.Left)) Director.Previous();
        if (Engine.Controls.Take(Control.Right)) Director.Next();
        var pointer = Engine.Pointer;
        if (!pointer.WentUp) return;
        var travel = pointer.Position - pointer.PressPosition;
        if (MathF.Abs(travel.X) < SwipeShare * Engine.ScreenSize.X || MathF.Abs(travel.X) <= MathF.Abs(travel.Y)) return;
        if (travel.X > 0) Director.Next();
        else Director.Previous();
    }
}
