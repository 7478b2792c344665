/*
 * Checks how the pointer reads as a touch: the count is 1 from the press through the frame of the
 * lift and 0 otherwise. The first test reads after each pointer step and compares the whole list
 * at the end.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public sealed class TouchTests
{
    // The pointer read as a finger: one touch from the press to the lift, its phase from what the frame saw.
    [Fact]
    public void A_press_drag_pause_and_lift_read_as_began_moved_stationary_ended()
    {
        using var host = new HeadlessHost();
        var pointer = host.Engine.Pointer;
        var seen = new List<string>();
        void Read()
        {
            if (pointer.TouchCount == 0)
            {
                seen.Add("none");
                return;
            }
            var t = pointer.GetTouch(0);
            seen.Add($"{t.Phase} {t.Position.X},{t.Position.Y} d{t.DeltaPosition.X}");
        }

        host.Pointer.Move(10, 20); Read();
        host.Pointer.Down(10, 20); Read();
        host.Pointer.Move(15, 20); Read();
        // Moving to the same spot gives no delta, so the held touch reads as Stationary.
        host.Pointer.Move(15, 20); Read();
        // The lift still counts as a touch for its own frame; the next frame has none.
        host.Pointer.Up(); Read();
        host.StepFrames(); Read();

        Assert.Equal(["none", "Began 10,20 d0", "Moved 15,20 d5", "Stationary 15,20 d0", "Ended 15,20 d0", "none"], seen);
    }

    /// <summary>
    /// With nothing pressed even index 0 is out of range; with one touch only 0 is valid, so 1 and
    /// -1 are refused.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(true, -1)]
    public void Asking_for_a_touch_that_does_not_exist_names_the_count(bool down, int index)
    {
        using var host = new HeadlessHost();
        if (down) host.Pointer.Down(5, 5);
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Pointer.GetTouch(index));
        Assert.Contains($"{host.Engine.Pointer.TouchCount} touch(es) this frame", ex.Message);
    }
}
