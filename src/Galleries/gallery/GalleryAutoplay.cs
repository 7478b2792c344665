using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// A bot that looks round the gallery as a player would, through the pointer input: every <see cref="Interval"/>
/// seconds it taps the card's "Next" button or swipes the row, mostly onwards (to the right) and every fourth gesture
/// one back.
/// </summary>
public sealed class GalleryAutoplay : Component
{
    public GalleryPanel? Panel { get; set; }

    /// <summary>Seconds between two gestures.</summary>
    public float Interval { get; set; } = 1.5f;

    private float _clock;
    private int _steps;

    protected override void Update()
    {
        var script = Engine.PointerScript;
        _clock += Engine.Time.DeltaTime;
        if (_clock < Interval || script.IsPlaying) return;
        _clock = 0;
        var size = Engine.ScreenSize;
        var step = ++_steps;
        if (step % 2 == 1 && Panel?.NextButton is { } button)
        {
            // Press the button where it is on the screen, long enough to see it pressed.
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            script.Tap(rect.Center, holdFrames: 8);
            return;
        }
        var back = step % 4 == 0;
        var from = new Vector2(size.X * (back ? 0.75f : 0.25f), size.Y * 0.55f);
        script.Swipe(from, new Vector2((back ? -1 : 1) * size.X * 0.5f, 0), frames: 10);
    }
}
