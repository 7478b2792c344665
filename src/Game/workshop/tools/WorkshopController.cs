using Kerbside.Engine;

/// <summary>
/// Owns the three repair tools and the big smoke, plays the fixed tool script on all three at once while the player
/// holds, stops them when the player lets go too early, and passes the request to show the clean car on to the podium
/// row. Every wait is in scaled game time.
/// </summary>
/// <remarks>
/// <para>The tool script, per tool, from the end of the frame it starts in: "entry"; at +0.5 s the working motion and
/// "moveright"; at +1.5 s "moveleft"; +2.5 s "moveright"; +3.5 s "moveleft"; +4.5 s "exit"; at +5.5 s the travel
/// controller goes off. The stop sequence stops the script, sends every tool out and stops the smoke, and 0.5 s later
/// switches the travel controllers off.</para>
/// <para>Starting the script stops a stop sequence that is still waiting, so an early release followed at once by a
/// new hold cannot switch off the tools of the new run half a second into it.</para>
/// <para>Lives on an object that is never hidden: a routine on a hidden owner never runs.</para>
/// </remarks>
public sealed class WorkshopController : Component
{
    public ToolsBase? hammerTool;
    public ToolsBase? drillTool;
    public ToolsBase? scerwTool;

    /// <summary>The big smoke played at the fourth repair step (a puff that ends by itself).</summary>
    public ParticleEffect? smokeParticleBig;

    /// <summary>Shows the clean car on the selected podium (the podium row).</summary>
    public ICleanCarStage? carStage;

    public RoutineHandle m_ToolsRoutine;
    public RoutineHandle m_HammerRoutine;
    public RoutineHandle m_DrillRoutine;
    public RoutineHandle m_ScrewRoutine;

    private RoutineHandle m_StopRoutine;

    /// <summary>The running engine's workshop controller, the first one made.</summary>
    public static WorkshopController? Instance => Singleton<WorkshopController>.Current;

    /// <summary>A stop sequence is waiting to switch the tools off.</summary>
    public bool IsStopping => Engine.Routines.IsRunning(m_StopRoutine);

    /// <summary>The tool script is running on at least one tool.</summary>
    public bool IsWorking => Engine.Routines.IsRunning(m_HammerRoutine) || Engine.Routines.IsRunning(m_DrillRoutine)
                             || Engine.Routines.IsRunning(m_ScrewRoutine);

    protected override void Awake() => Engine.Singletons.TryClaim(this);

    protected override void OnDestroy() => Engine.Singletons.Release(this);

    /// <summary>Starts the tool script (the workshop screen does this about 0.1 s into each hold).</summary>
    public void StartBodyRepair()
    {
        StopRoutine(m_StopRoutine);
        StopScript();
        m_ToolsRoutine = StartRoutine(ToolsRoutine());
    }

    /// <summary>Starts the stop sequence (a hold that ended before the repair was complete).</summary>
    public void StopBodyRepair()
    {
        StopRoutine(m_StopRoutine);
        m_StopRoutine = StartRoutine(StopRepairRoutine());
    }

    /// <summary>Has the podium row show the clean car (the fifth repair step).</summary>
    public void ActivateCleanCar()
    {
        if (carStage is null)
        {
            Engine.Log.Warning($"WorkshopController on '{Name}': no podium row is set to show the clean car.");
            return;
        }
        carStage.ActivateCleanCar();
    }

    public void PlaySmokeParticle() => smokeParticleBig?.Play();

    private IEnumerator<Wait> ToolsRoutine()
    {
        if (hammerTool is not null)
        {
            m_HammerRoutine = StartRoutine(ToolRoutine(hammerTool));
        }
        if (drillTool is not null)
        {
            m_DrillRoutine = StartRoutine(ToolRoutine(drillTool));
        }
        if (scerwTool is not null)
        {
            m_ScrewRoutine = StartRoutine(ToolRoutine(scerwTool));
        }
        yield return Wait.ForSeconds(2);
    }

    private static IEnumerator<Wait> ToolRoutine(ToolsBase tool)
    {
        if (tool.moveAnimator is not null)
        {
            tool.moveAnimator.Enabled = true;
        }
        tool.ResetTrigger();
        yield return Wait.EndOfFrame;
        tool.PlayEntry();
        yield return Wait.ForSeconds(0.5);
        tool.PlayHamming();
        tool.PlayMoveRigh();
        yield return Wait.ForSeconds(1);
        tool.PlayMoveLeft();
        yield return Wait.ForSeconds(1);
        tool.PlayMoveRigh();
        yield return Wait.ForSeconds(1);
        tool.PlayMoveLeft();
        yield return Wait.ForSeconds(1);
        tool.PlayExit();
        yield return Wait.ForSeconds(1);
        tool.DisableAnimator();
    }

    private IEnumerator<Wait> StopRepairRoutine()
    {
        StopScript();
        hammerTool?.PlayExit();
        drillTool?.PlayExit();
        scerwTool?.PlayExit();
        smokeParticleBig?.Stop();
        yield return Wait.ForSeconds(0.5);
        hammerTool?.DisableAnimator();
        drillTool?.DisableAnimator();
        scerwTool?.DisableAnimator();
    }

    private void StopScript()
    {
        StopRoutine(m_ToolsRoutine);
        StopRoutine(m_HammerRoutine);
        StopRoutine(m_DrillRoutine);
        StopRoutine(m_ScrewRoutine);
    }
}
