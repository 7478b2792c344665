using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// The gear game, on the loose gear itself: the player drags the gear (keeping the offset at which it was
/// grabbed) and drops it; within 0.5 units of its place in x and y it locks onto the place, starts turning, and
/// <see cref="OnMinigameEnd"/> follows 2 s later; anywhere else it jumps back to where it started.
/// </summary>
/// <remarks>
/// A fitted gear ignores the pointer, so the end is raised once per fit. <see cref="Reset"/> puts the gear back
/// under the parent it was built under, at its starting position, at rest, with no drag and no end pending, so a
/// replay starts from its place and not from under the axle.
/// </remarks>
public sealed class GearMinigame : Component, IMinigame, IPointerPressHandler, IPointerReleaseHandler
{
    /// <summary>How far off its place, in x and in y (world units), a dropped gear still fits.</summary>
    public const float FitDistance = 0.5f;

    /// <summary>Seconds from the fit to the end.</summary>
    public const float EndDelay = 2f;

    // Rounding in the screen-to-world turn of the drop point; a drop meant at the limit still fits.
    private const float FitSlack = 1e-4f;

    /// <summary>The place where the gear belongs.</summary>
    public GameObject? correctform;

    /// <summary>The camera that turns the pointer into a world point (orthographic).</summary>
    public Camera? mainCam;

    public bool moving;
    public bool finish;

    /// <summary>The gear's turning, off at rest and on once fitted.</summary>
    public Animator? animator;

    public float startPosX;
    public float startPosY;

    /// <summary>The gear's local position when it was made.</summary>
    public Vector3 resetPosition;

    /// <summary>When found set in a frame, the game resets itself and clears it.</summary>
    public bool isReset;

    /// <summary>Plays <see cref="fitClip"/> when the gear locks in (optional).</summary>
    public AudioSource? audioSource;

    public AudioClip? fitClip;

    /// <summary>The axles the keys carry the gear between, left to right (the empty one among them).</summary>
    public List<Transform> axles = new();

    private int m_KeyAxle = -1;
    private Transform? m_OriginalParent;
    private Quaternion m_OriginalRotation = Quaternion.Identity;
    private RoutineHandle m_EndRoutine;

    public event Action? OnMinigameEnd;

    /// <summary>The end is due (fitted, 2 s not yet over).</summary>
    public bool IsEnding => Engine.Routines.IsRunning(m_EndRoutine);

    protected override void Awake()
    {
        resetPosition = Transform.LocalPosition;
        m_OriginalParent = Transform.Parent;
        m_OriginalRotation = Transform.LocalRotation;
        if (animator is not null)
        {
            animator.Enabled = false;
        }
    }

    public void ActivateMinigame()
    {
    }

    public void DeactivateMinigame()
    {
    }

    /// <summary>Back to the start: under the original parent, at <see cref="resetPosition"/>, turning off, not dragged,
    /// no end pending.</summary>
    public void Reset()
    {
        StopRoutine(m_EndRoutine);
        moving = false;
        m_KeyAxle = -1;
        if (m_OriginalParent is not null && !m_OriginalParent.GameObject.IsDestroyed && Transform.Parent != m_OriginalParent)
        {
            Transform.SetParent(m_OriginalParent, keepWorldPlacement: false);
        }
        Transform.LocalPosition = resetPosition;
        Transform.LocalRotation = m_OriginalRotation;
        if (animator is not null)
        {
            animator.Enabled = false;
        }
        finish = false;
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (finish || mainCam is null || !Engine.Pointer.WentDown)
        {
            return;
        }
        m_KeyAxle = -1;
        Vector3 w = PointerWorld(e.Position);
        Vector3 p = Transform.Position;
        startPosX = w.X - p.X;
        startPosY = w.Y - p.Y;
        moving = true;
    }

    protected override void Update()
    {
        if (!finish && moving && mainCam is not null)
        {
            Vector3 w = PointerWorld(Engine.Pointer.Position);
            Transform.Position = new Vector3(w.X - startPosX, w.Y - startPosY, Transform.Position.Z);
        }
        if (!finish && !moving)
        {
            KeysFrame();
        }
        if (isReset)
        {
            Reset();
            isReset = false;
        }
    }

    /// <summary>The gear by keys: the axle it is held over while carried, or -1.</summary>
    public int KeyAxle => m_KeyAxle;

    // Enter picks the gear up over the first axle, the arrows carry it from axle to axle, Enter drops it there by the
    // drag's own rule: only the empty axle takes it.
    private void KeysFrame()
    {
        if (axles.Count == 0)
        {
            return;
        }
        ControlInput keys = Engine.Controls;
        if (m_KeyAxle < 0)
        {
            if (keys.Take(Control.Confirm))
            {
                m_KeyAxle = 0;
            }
        }
        else
        {
            bool next = keys.Take(Control.Right) | keys.Take(Control.Down);
            bool back = keys.Take(Control.Left) | keys.Take(Control.Up);
            m_KeyAxle = ((m_KeyAxle + (next ? 1 : 0) - (back ? 1 : 0)) % axles.Count + axles.Count) % axles.Count;
            if (keys.Take(Control.Confirm))
            {
                m_KeyAxle = -1;
                Drop();
                return;
            }
        }
        if (m_KeyAxle >= 0)
        {
            Vector3 axle = axles[m_KeyAxle].Position;
            Transform.Position = new Vector3(axle.X, axle.Y, Transform.Position.Z);
        }
    }

    public void OnPointerRelease(PointerEvent e)
    {
        if (!moving)
        {
            return;
        }
        moving = false;
        Drop();
    }

    // Where the gear is let go: on its place it locks in and turns, anywhere else it jumps back.
    private void Drop()
    {
        if (finish || correctform is null)
        {
            return;
        }
        Vector3 gear = Transform.Position;
        Vector3 place = correctform.Transform.Position;
        if (MathF.Abs(gear.X - place.X) <= FitDistance + FitSlack && MathF.Abs(gear.Y - place.Y) <= FitDistance + FitSlack)
        {
            Transform.Position = place;
            Transform.SetParent(correctform.Transform, keepWorldPlacement: true);
            if (animator is not null)
            {
                animator.Enabled = true;
            }
            finish = true;
            if (audioSource is not null && fitClip is not null && audioSource.IsActiveAndEnabled)
            {
                audioSource.PlayOneShot(fitClip);
            }
            m_EndRoutine = StartRoutine(EndAfterFit());
        }
        else
        {
            Transform.LocalPosition = resetPosition;
        }
    }

    private IEnumerator<Wait> EndAfterFit()
    {
        yield return Wait.ForSeconds(EndDelay);
        OnMinigameEnd?.Invoke();
        Engine.Log.Info("Gear Minigame Ended!");
    }

    private Vector3 PointerWorld(Vector2 screen) => mainCam!.ScreenToWorldPoint(new Vector3(screen, 0f));
}
