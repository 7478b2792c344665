using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The start panel's caption breathes three times with nothing touched and then stands still at its own size, so the
/// picture rests; the player moving the pointer, pressing a key or a pad button sets it breathing again.
/// </summary>
public sealed class CaptionRestTests
{
    public enum Wake { PointerMove, Key, PadButton }

    private const double Breaths = StartPanel.BreathsBeforeRest * 1.6;

    [Theory]
    [InlineData(Wake.PointerMove)]
    [InlineData(Wake.Key)]
    [InlineData(Wake.PadButton)]
    public void The_caption_rests_after_three_breaths_and_the_player_wakes_it(Wake wake)
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        Animator animator = game.Screen.startPanelAnimator!;
        Transform caption = game.Screen.startPanel!.Transform.Find("Content")!.Find("TapArea")!.Find("Caption")!;

        game.Host.RunFor(Breaths - 0.3);
        Assert.True(animator.IsInState("shown"), animator.CurrentStateName);
        game.Host.RunFor(0.4);
        Assert.True(animator.IsInState("resting"), animator.CurrentStateName);
        game.Host.RunFor(3);
        Assert.True(animator.IsInState("resting"), animator.CurrentStateName);
        Assert.Equal(1f, caption.LocalScale.X, 3);

        switch (wake)
        {
            case Wake.PointerMove:
                game.Host.Pointer.Move(100, 200);
                game.Host.Pointer.Move(140, 230);
                break;
            case Wake.Key:
                game.Host.Keys.Press(Key.R);
                break;
            case Wake.PadButton:
                game.Host.Pad.Press(PadButton.X);
                break;
        }
        game.Host.StepFrames(2);
        Assert.True(animator.IsInState("shown"), animator.CurrentStateName);
        game.Host.RunFor(0.4);
        Assert.InRange(caption.LocalScale.X, 1.02f, 1.06f);
        Assert.False(game.Screen.isAlreadySwiped);
        game.Host.RunFor(Breaths);
        Assert.True(animator.IsInState("resting"), animator.CurrentStateName);
    }

    [Fact]
    public void A_player_about_while_it_breathes_keeps_it_breathing_in_step()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        Animator animator = game.Screen.startPanelAnimator!;

        game.Host.RunFor(Breaths - 1.0);
        float phase = animator.NormalizedTime % 1f;
        game.Host.Pointer.Move(300, 400);
        game.Host.Pointer.Move(310, 410);
        // The breath under way goes on where it was, counted as the first of three again.
        Assert.InRange(animator.NormalizedTime, phase, phase + 0.05f);
        game.Host.RunFor(Breaths - animator.NormalizedTime * 1.6 - 0.3);
        Assert.True(animator.IsInState("shown"), animator.CurrentStateName);
        game.Host.RunFor(0.5);
        Assert.True(animator.IsInState("resting"), animator.CurrentStateName);
    }
}
