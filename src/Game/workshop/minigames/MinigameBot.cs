using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Solves whichever performance game is shown, through the pointer input a person uses (it queues presses, drags and
/// releases in the engine's <see cref="EngineCore.PointerScript"/>), reading the scene only to aim: the ball in play's
/// tilt one frame ahead, the gear's and the empty axle's screen points through the game's camera, each wire end's and
/// its socket's screen points. Call <see cref="Step"/> once a frame after the games have moved (from a LateUpdate).
/// </summary>
public sealed class MinigameBot
{
    /// <summary>Frames a drag of the gear or a wire takes.</summary>
    public const int DragFrames = 20;

    private readonly WorkshopMinigames m_Minigames;
    private readonly EngineCore m_Engine;

    public MinigameBot(WorkshopMinigames minigames)
    {
        m_Minigames = minigames ?? throw new ArgumentNullException(nameof(minigames));
        m_Engine = minigames.Engine;
    }

    /// <summary>Gestures queued so far (for soak checks).</summary>
    public int Gestures { get; private set; }

    /// <summary>Looks at the game being played and queues the next gesture when none is playing. Answers whether a game
    /// is being played.</summary>
    public bool Step()
    {
        if (m_Minigames.Playing is not { } game)
        {
            return false;
        }
        if (m_Engine.PointerScript.IsPlaying || m_Engine.Pointer.IsHeld)
        {
            return true;
        }
        MinigameSetup entry = m_Minigames.minigameList[WorkshopMinigames.EntryOf(game)];
        Camera? camera = entry.minigameCam?.GetComponent<Camera>();
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return true;
        }
        switch (game)
        {
            case PerformanceGameType.ROUND:
                if (entry.engineMini is EngineMinigame engineGame)
                {
                    StepEngine(engineGame);
                }
                break;
            case PerformanceGameType.GEAR:
                if (entry.engineMini is GearMinigame gear)
                {
                    StepGear(gear, camera);
                }
                break;
            default:
                if (m_Minigames.wireGO is { } copy)
                {
                    StepWire(copy, camera);
                }
                break;
        }
        return true;
    }

    /// <summary>Taps when the ball in play will be well inside its window after the next frame's turn.</summary>
    private void StepEngine(EngineMinigame game)
    {
        if (!game.AcceptsTap || game.CurrentBall is not { } ball)
        {
            return;
        }
        float step = m_Engine.Time.DeltaTime * ball.DegreesPerSecond;
        float ahead = RotateBall.GetAngles(EulerMath.Wrap(ball.Transform.EulerAngles.Z + step));
        float margin = Math.Max(0.5f, Math.Abs(step) * 0.5f);
        AngleStruct w = ball.angleStruct;
        if (w.minAngle + margin < ahead && ahead < w.maxAngle - margin)
        {
            m_Engine.PointerScript.Tap(m_Engine.ScreenSize * 0.5f);
            Gestures++;
        }
    }

    /// <summary>Drags the loose gear from where it is onto the axle and lets go.</summary>
    private void StepGear(GearMinigame gear, Camera camera)
    {
        if (gear.finish || gear.moving || gear.correctform is null)
        {
            return;
        }
        Vector2 from = Screen(camera, gear.Transform.Position);
        Vector2 to = Screen(camera, gear.correctform.Transform.Position);
        Drag(from, to);
    }

    /// <summary>Drags the first loose wire's end onto the free socket of its group.</summary>
    private void StepWire(GameObject copy, Camera camera)
    {
        foreach (Wire wire in copy.GetComponentsInChildren<Wire>())
        {
            if (!wire.IsActiveAndEnabled || wire.IsConnected)
            {
                continue;
            }
            foreach (Place place in copy.GetComponentsInChildren<Place>())
            {
                if (place.IsFree && place.Group is not null && place.Group == wire.Group)
                {
                    Drag(Screen(camera, wire.Transform.Position), Screen(camera, place.Transform.Position));
                    return;
                }
            }
        }
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        PointerScript script = m_Engine.PointerScript;
        script.Enqueue(new PointerSample(from, Down: true));
        for (int i = 1; i <= DragFrames; i++)
        {
            script.Enqueue(new PointerSample(Vector2.Lerp(from, to, i / (float)DragFrames), Down: true));
        }
        script.Enqueue(new PointerSample(to, Down: true));
        script.Enqueue(new PointerSample(to, Down: false));
        script.Idle(to, 2);
        Gestures++;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
