using Kerbside.Engine;

/// <summary>
/// Lets the start panel's caption breathe while the player is about and rest once it has breathed a few times with
/// nothing touched: a still caption leaves the picture as it is, so a game left on its start panel draws nothing and
/// the computer's fans and battery rest with it. A move of the pointer, a press or a key wakes it (a breath begins at
/// the caption's own size, where the rest left it) and, while it breathes, counts its breaths again from the one under
/// way.
/// </summary>
public sealed class CaptionRest : Component
{
    private static readonly Control[] s_Controls = Enum.GetValues<Control>();

    public Animator? animator;

    protected override void Update()
    {
        if (animator is null || !PlayerIsAbout())
        {
            return;
        }
        if (animator.IsInState(StartPanel.RestingState))
        {
            animator.SetTrigger(StartPanel.WakeTrigger);
        }
        else if (animator.IsInState(StartPanel.BreathingState) && !animator.IsInTransition)
        {
            // In step with the breath under way, which counts as the first of them again.
            animator.Play(StartPanel.BreathingState, animator.NormalizedTime % 1f);
        }
    }

    private bool PlayerIsAbout()
    {
        PointerInput pointer = Engine.Pointer;
        if (pointer.WentDown || pointer.IsHeld || pointer.WentUp || pointer.Delta != System.Numerics.Vector2.Zero)
        {
            return true;
        }
        ControlInput controls = Engine.Controls;
        foreach (Control control in s_Controls)
        {
            if (controls.WentDown(control) || controls.IsHeld(control) || controls.WentUp(control))
            {
                return true;
            }
        }
        return false;
    }
}
