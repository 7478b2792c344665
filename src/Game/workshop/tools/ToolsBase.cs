using Kerbside.Engine;

/// <summary>
/// A repair tool: one animation controller for its working motion (<see cref="hammingAnimator"/>) and one for its
/// travel in, along and out of the car (<see cref="moveAnimator"/>). Each operation fires one trigger; the working
/// motion's sound (optional) plays from the working trigger until the tool leaves.
/// </summary>
/// <remarks>On its first frame the tool is put in its travel's resting state (away, off-frame) with the travel
/// controller switched off, which is how an idle tool stands.</remarks>
public abstract class ToolsBase : Component
{
    public Animator? hammingAnimator;
    public Animator? moveAnimator;

    /// <summary>Loops while the tool works (optional).</summary>
    public AudioSource? workSound;

    public readonly int ENTRY = Animator.StringToHash("entry");
    public readonly int HAMMING = Animator.StringToHash("hammer");
    public readonly int MOVE_RIGHT = Animator.StringToHash("moveright");
    public readonly int MOVE_LEFT = Animator.StringToHash("moveleft");
    public readonly int EXIT = Animator.StringToHash("exit");

    protected override void Start()
    {
        if (moveAnimator?.Controller?.DefaultState is { } rest && moveAnimator.IsActiveAndEnabled)
        {
            moveAnimator.Play(rest);
        }
        DisableAnimator();
    }

    public void PlayEntry() => moveAnimator?.SetTrigger(ENTRY);

    public void PlayMoveRigh() => moveAnimator?.SetTrigger(MOVE_RIGHT);

    public void PlayMoveLeft() => moveAnimator?.SetTrigger(MOVE_LEFT);

    public void PlayExit()
    {
        moveAnimator?.SetTrigger(EXIT);
        if (workSound is not null && workSound.IsActiveAndEnabled)
        {
            workSound.Stop();
        }
    }

    public void PlayHamming()
    {
        hammingAnimator?.SetTrigger(HAMMING);
        if (workSound is not null && workSound.IsActiveAndEnabled && workSound.Clip is not null)
        {
            workSound.Play();
        }
    }

    /// <summary>Clears a pending "exit", so a tool stopped mid-way enters cleanly next time.</summary>
    public void ResetTrigger() => moveAnimator?.ResetTrigger(EXIT);

    /// <summary>Switches the travel controller off; the tool stays where it is.</summary>
    public void DisableAnimator()
    {
        if (moveAnimator is not null)
        {
            moveAnimator.Enabled = false;
        }
    }
}
