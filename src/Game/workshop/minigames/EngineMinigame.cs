using Kerbside.Engine;

/// <summary>
/// The engine-ball game: the balls orbit one at a time; a tap stops the ball in play and, when its tilt is inside
/// its window, seats it and fills its bar, then the next ball starts; outside it, the ball flashes red with a buzz and
/// goes on. The last seated ball raises
/// <see cref="OnMinigameEnd"/>.
/// </summary>
/// <remarks>
/// A tap counts only while the ball in play is orbiting: taps while a ball is under test, filling, paused after a
/// miss or waiting for the next ball, and taps after the last ball, are ignored, so a double tap can never pass
/// over a ball without seating it, and the index never runs past the last ball. The game reacts to every press on
/// the screen while its object is active, so its object is kept inactive while the game is not shown.
/// </remarks>
public sealed class EngineMinigame : Component, IMinigame
{
    /// <summary>Seconds a missed ball stands still before it orbits on.</summary>
    public const float MissPause = 0.2f;

    /// <summary>Seconds between a full bar and the next ball.</summary>
    public const float NextBallWait = 0.3f;

    public int m_CurrentBallIndex;

    /// <summary>Bar fill per second (the bar is full at 1).</summary>
    public float fillSpeed = 2f;

    public List<RotateBall> rotateBallList = new();

    /// <summary>One filling image per ball, in the same order.</summary>
    public List<Image> barImageList = new();

    /// <summary>When found set in a frame, the game resets itself and clears it.</summary>
    public bool isReset;

    /// <summary>Plays <see cref="seatClip"/> when a ball seats (optional).</summary>
    public AudioSource? audioSource;

    public AudioClip? seatClip;

    /// <summary>Plays on <see cref="audioSource"/> when a ball misses its window (optional).</summary>
    public AudioClip? missClip;

    private RoutineHandle m_Check;
    private bool m_IsChecking;

    public event Action? OnMinigameEnd;

    /// <summary>A tap now would test the ball in play.</summary>
    public bool AcceptsTap => !m_IsChecking && m_CurrentBallIndex >= 0 && m_CurrentBallIndex < rotateBallList.Count
                              && rotateBallList[m_CurrentBallIndex].isRotate;

    /// <summary>Every ball is seated.</summary>
    public bool IsFinished => rotateBallList.Count > 0 && m_CurrentBallIndex >= rotateBallList.Count;

    /// <summary>The ball in play, or null after the last one.</summary>
    public RotateBall? CurrentBall =>
        m_CurrentBallIndex >= 0 && m_CurrentBallIndex < rotateBallList.Count ? rotateBallList[m_CurrentBallIndex] : null;

    public void ActivateMinigame() => StartMinigame();

    public void DeactivateMinigame()
    {
    }

    public void Reset() => ResetEngine();

    /// <summary>The ball in play starts orbiting.</summary>
    public void StartMinigame()
    {
        if (CurrentBall is { } ball)
        {
            ball.isRotate = true;
        }
    }

    /// <summary>Every bar empty, every ball back at its start with its unseated material, ball 0 in play. A check
    /// still running is stopped; the balls' orbit flags stay as they are.</summary>
    public void ResetEngine()
    {
        if (m_IsChecking)
        {
            StopRoutine(m_Check);
            m_IsChecking = false;
        }
        foreach (Image bar in barImageList)
        {
            bar.FillAmount = 0f;
        }
        foreach (RotateBall ball in rotateBallList)
        {
            ball.ResetPos();
        }
        m_CurrentBallIndex = 0;
    }

    protected override void Start() => StartMinigame();

    protected override void Update()
    {
        // A tap, or Space (any confirm key): the key is taken so that no button answers it too.
        if (AcceptsTap && (Engine.Pointer.WentDown || Engine.Controls.Take(Control.Confirm)))
        {
            m_IsChecking = true;
            m_Check = StartRoutine(ManageBalls());
            Engine.Log.Info("Down");
        }
        if (isReset)
        {
            ResetEngine();
            isReset = false;
        }
    }

    protected override void OnDisable()
    {
        // The routine stops with the object; the game must not stay locked against taps.
        m_IsChecking = false;
    }

    private IEnumerator<Wait> ManageBalls()
    {
        try
        {
            yield return Wait.EndOfFrame;
            RotateBall ball = rotateBallList[m_CurrentBallIndex];
            ball.isRotate = false;
            if (!ball.IsCompletedCheckmark())
            {
                // A miss flashes the ball red with a low buzz while it stands still.
                ball.ShowMiss(true);
                if (audioSource is not null && missClip is not null && audioSource.IsActiveAndEnabled)
                {
                    audioSource.PlayOneShot(missClip);
                }
                yield return Wait.ForSeconds(MissPause);
                ball.ShowMiss(false);
                ball.isRotate = true;
                yield break;
            }
            ball.SnapToMiddle();
            ball.SetColoredObject();
            if (audioSource is not null && seatClip is not null && audioSource.IsActiveAndEnabled)
            {
                audioSource.PlayOneShot(seatClip);
            }

            Image? bar = m_CurrentBallIndex < barImageList.Count ? barImageList[m_CurrentBallIndex] : null;
            float fill = 0f;
            do
            {
                fill += Engine.Time.DeltaTime * fillSpeed;
                if (bar is not null)
                {
                    bar.FillAmount = fill;
                }
                yield return Wait.EndOfFrame;
            }
            while (fill <= 1f);

            yield return Wait.ForSeconds(NextBallWait);
            m_CurrentBallIndex++;
            if (m_CurrentBallIndex == rotateBallList.Count)
            {
                Engine.Log.Info("Completed All");
                m_IsChecking = false;
                OnMinigameEnd?.Invoke();
            }
            else
            {
                rotateBallList[m_CurrentBallIndex].isRotate = true;
            }
        }
        finally
        {
            m_IsChecking = false;
        }
    }
}
