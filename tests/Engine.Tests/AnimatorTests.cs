/*
 * Checks an Animator by running it in a headless host and reading the result back from the scene.
 * A test builds a rig or a bare object, sets triggers, speeds or flags, then steps frames and
 * compares the state name, the state clock and the transforms the clips wrote. The expected times
 * rest on a host step of 1/60 s, except where a test sets its own. Since a trigger is acted on
 * only when the animator advances, the split between what is asserted before a tick and after it
 * is part of each test.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>
/// A small rig: "Rig" with children "Arm" and "Leg". Each clip writes its own code into the arm's X offset
/// and its clip time into Y, so the arm's position says which clip played at what time.
/// </summary>
public sealed class AnimatorRig : IDisposable
{
    /// <summary>
    /// The arm's rest position, which clip offsets are added to. ArmClip and ArmTime subtract it
    /// again, so the decoded values stay right if it changes.
    /// </summary>
    public static readonly Vector3 ArmRest = new(0.5f, 1f, 0f);
    public static readonly Vector3 LegRest = new(0f, -1f, 0f);

    /// <summary>
    /// Created by a field initializer, so the engine exists before the constructor body builds
    /// objects in it. The rig owns the host, and disposing the rig disposes it.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly GameObject Root;
    public readonly Transform Arm;
    public readonly Transform Leg;
    public readonly Animator Animator;

    /// <summary>
    /// A supplied factory replaces the standard controller entirely, and idleSpeed then has no
    /// effect because only Standard reads it.
    /// </summary>
    public AnimatorRig(Func<AnimatorController>? controller = null, float idleSpeed = 1f)
    {
        Root = new GameObject("Rig", Host.Engine);
        Arm = Root.CreateChild("Arm", ArmRest).Transform;
        Leg = Root.CreateChild("Leg", LegRest).Transform;
        var c = controller?.Invoke() ?? Standard(idleSpeed);
        Animator = Root.AddComponent<Animator>(a => a.Controller = c);
    }

    /// <summary>
    /// Builds a clip whose pose can be decoded from the arm. Sampled at 0.25 s, a clip with code 3
    /// puts the arm at (0.5 + 3, 1 + 0.25, 0), so ArmClip reads 3 and ArmTime reads 0.25. Codes
    /// must be whole numbers and differ within a controller, or two states could not be told apart.
    /// </summary>
    public static AnimationClip Coded(string name, int code, float length, bool loop, bool moveLeg = false) =>
        new(name, length, loop, (pose, t) =>
        {
            pose.Offset("Arm", new Vector3(code, t, 0));
            // Only some clips touch the leg, which lets a test see what happens to a part when the
            // next clip does not write it.
            if (moveLeg) pose.Offset("Leg", new Vector3(0, 0, 1));
        });

    /// <summary>idle (loop 1 s) --"walk"--> walk (loop 1 s, moves the leg) --"arrest"--> arrest (loop);
    /// any state --"entry"--> entry (0.5 s, once) --clip end--> idle.</summary>
    public static AnimatorController Standard(float idleSpeed = 1f) => new AnimatorController("test")
        .AddState("idle", Coded("idle", 1, 1f, true), idleSpeed)
        .AddState("walk", Coded("walk", 2, 1f, true, moveLeg: true))
        .AddState("entry", Coded("entry", 3, 0.5f, false))
        .AddState("arrest", Coded("arrest", 4, 1f, true))
        .AddTransition("idle", "walk", trigger: "walk")
        .AddTransition("walk", "arrest", trigger: "arrest")
        .AddTransition("entry", "idle", exitTime: 1f)
        .AddAnyStateTransition("entry", trigger: "entry")
        .AddTrigger("idle");

    /// <summary>The code of the clip that posed the arm last.</summary>
    public int ArmClip => (int)MathF.Round(Arm.LocalPosition.X - ArmRest.X);

    /// <summary>The clip time the arm was posed at.</summary>
    public float ArmTime => Arm.LocalPosition.Y - ArmRest.Y;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Covers the life of a trigger: latched when set, looked at when the animator advances, cleared
/// when a transition takes it or when it is reset.
/// </summary>
public class AnimatorTriggerTests
{
    [Fact]
    public void A_trigger_moves_to_the_next_state_in_the_next_advance_and_is_consumed()
    {
        using var rig = new AnimatorRig();
        rig.Host.Tick();
        Assert.Equal("idle", rig.Animator.CurrentStateName);

        rig.Animator.SetTrigger("walk");
        // Setting the trigger only latches it. The state must not change until the next tick, so
        // code that runs between the two still sees the old state.
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsTriggerSet("walk"));

        rig.Host.Tick();
        Assert.Equal("walk", rig.Animator.CurrentStateName);
        Assert.Equal(2, rig.ArmClip);
        // The frame that takes a trigger poses the new state at its start; that frame's 1/60 s is
        // not added to the new clock.
        Assert.Equal(0f, rig.ArmTime, 5);
        Assert.False(rig.Animator.IsTriggerSet("walk"));
    }

    [Fact]
    public void A_trigger_set_in_an_update_is_taken_in_the_same_frames_tween_step()
    {
        using var rig = new AnimatorRig();
        var firer = rig.Root.AddComponent<TriggerOnFrame>(f => f.frame = 3);
        // The component fires in the update of frame 3, which is also the last frame stepped.
        // Finding "walk" here therefore shows that animators advance after updates within one
        // frame; the other order would still show "idle".
        rig.Host.StepFrames(3);
        Assert.Equal("walk", rig.Animator.CurrentStateName);
        Assert.Equal(3, firer.firedAtFrame);
    }

    [Fact]
    public void Reset_before_the_advance_cancels_the_trigger()
    {
        using var rig = new AnimatorRig();
        // No tick may come between these two calls, because an advance would take the trigger
        // before the reset could cancel it.
        rig.Animator.SetTrigger("walk");
        rig.Animator.ResetTrigger("walk");
        rig.Host.StepFrames(5);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("walk"));
    }

    [Fact]
    public void A_trigger_no_transition_can_take_stays_latched_until_one_can()
    {
        using var rig = new AnimatorRig();
        rig.Animator.SetTrigger("arrest");      // only "walk" leaves for "arrest"
        rig.Host.StepFrames(10);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsTriggerSet("arrest"));

        // Both triggers are now latched. The first tick can only use "walk", and "arrest" becomes
        // usable once the walk state is current, so the chain needs two ticks.
        rig.Animator.SetTrigger("walk");
        rig.Host.Tick();
        Assert.Equal("walk", rig.Animator.CurrentStateName);   // one transition per advance
        rig.Host.Tick();
        Assert.Equal("arrest", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("arrest"));
    }

    [Fact]
    public void An_any_state_trigger_restarts_the_state_it_leads_to()
    {
        using var rig = new AnimatorRig();
        rig.Animator.SetTrigger("entry");
        rig.Host.StepFrames(12);
        Assert.Equal("entry", rig.Animator.CurrentStateName);
        // Of the 12 frames, the first makes the switch at time 0 and the other 11 add 1/60 s each.
        // That stays below the clip's 0.5 s, so the exit transition to idle has not fired yet.
        Assert.Equal(11 / 60f, rig.Animator.StateTime, 4);

        rig.Animator.SetTrigger("entry");
        rig.Host.Tick();
        Assert.Equal("entry", rig.Animator.CurrentStateName);
        // Without a restart the clock would read 12/60 = 0.2 s here; the state name alone could
        // not show the difference.
        Assert.Equal(0f, rig.Animator.StateTime, 5);
    }

    [Fact]
    public void Trigger_ids_act_like_their_names()
    {
        using var rig = new AnimatorRig();
        var walk = Animator.StringToHash("walk");
        Assert.Equal(walk, Animator.StringToHash("walk"));
        Assert.NotEqual(walk, Animator.StringToHash("exit"));

        // A set and a reset by the same id must cancel out, leaving idle current after the tick.
        // The second set has no reset after it and goes through.
        rig.Animator.SetTrigger(walk);
        rig.Animator.ResetTrigger(walk);
        rig.Host.Tick();
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        rig.Animator.SetTrigger(walk);
        rig.Host.Tick();
        Assert.Equal("walk", rig.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData("set")]
    [InlineData("reset")]
    [InlineData("set by id")]
    public void An_unknown_trigger_warns_naming_it_and_the_known_ones_and_changes_nothing(string how)
    {
        using var rig = new AnimatorRig();
        // Capturing starts after the rig is built, so the single warning expected below has to
        // come from the trigger call or the tick after it.
        using var log = rig.Host.Log.Capture();
        switch (how)
        {
            case "set": rig.Animator.SetTrigger("jump"); break;
            case "reset": rig.Animator.ResetTrigger("jump"); break;
            // Only the id is passed in, yet the warning must still quote "jump", so the animator
            // has to be able to get from an id back to its name.
            default: rig.Animator.SetTrigger(Animator.StringToHash("jump")); break;
        }
        rig.Host.Tick();

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("'Rig'", warning);
        Assert.Contains("\"jump\"", warning);
        // The first three names come from transitions of the standard controller. "idle" is used
        // by no transition and is known only through AddTrigger, so it checks that declared
        // triggers are listed as well.
        foreach (var known in new[] { "\"walk\"", "\"arrest\"", "\"entry\"", "\"idle\"" })
            Assert.Contains(known, warning);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_without_a_controller_warns()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("Bare", host.Engine).AddComponent<Animator>();
        using var log = host.Log.Capture();
        a.SetTrigger("exit");
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Bare'") && m.Contains("\"exit\""));
        Assert.Null(a.CurrentStateName);
        // An animator without a controller has no state to advance, and a frame must still pass
        // without throwing.
        host.Tick();
    }

    /// <summary>
    /// Sets "walk" from inside an update, at one chosen frame. It looks the animator up on its own
    /// object, so it must be added to the object that carries the animator.
    /// </summary>
    private sealed class TriggerOnFrame : Component
    {
        public int frame;
        /// <summary>
        /// Stays at -1 until the trigger has been set, so a component that never fired cannot pass
        /// for one that did.
        /// </summary>
        public long firedAtFrame = -1;

        protected internal override void Update()
        {
            if (Engine.Time.FrameCount != frame) return;
            GetComponent<Animator>()!.SetTrigger("walk");
            firedAtFrame = Engine.Time.FrameCount;
        }
    }
}

/// <summary>
/// Covers how frame time becomes state time. The state clock advances by step × animator speed ×
/// state speed and keeps growing past the clip's length, while the time given to the clip wraps or
/// is held at the end.
/// </summary>
public class AnimatorClockTests
{
    /// <summary>
    /// The frame count is 0.5 s × 60 divided by the product of both speeds: at 0.5 and 1 that is 30
    /// / 0.5 = 60 frames, at 2 and 0.5 it is 30 again.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]     // 0.5 s clip, normal speed
    [InlineData(2f, 1f, 15)]     // animator at double speed
    [InlineData(1f, 2f, 15)]     // state at double speed
    [InlineData(0.5f, 1f, 60)]
    [InlineData(2f, 0.5f, 30)]   // the two multiply
    public void An_exit_time_transition_fires_when_the_clip_ends(float animatorSpeed, float entrySpeed, int frames)
    {
        using var rig = new AnimatorRig(() => new AnimatorController("exit")
            .AddState("entry", AnimatorRig.Coded("entry", 3, 0.5f, false), entrySpeed)
            .AddState("idle", AnimatorRig.Coded("idle", 1, 1f, true))
            .AddTransition("entry", "idle", exitTime: 1f));
        rig.Animator.Speed = animatorSpeed;

        // Stopping one frame short pins the exact frame of the switch. In the first row 29 frames
        // give a normalized time of 29/30, just under the exit time of 1.
        rig.Host.StepFrames(frames - 1);
        Assert.Equal("entry", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.NormalizedTime < 1f);
        rig.Host.Tick();
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.Equal(1, rig.ArmClip);
        // The clip ends exactly on a frame boundary, so there is no surplus time to hand over and
        // idle starts at 0.
        Assert.Equal(0f, rig.Animator.StateTime, 4);
    }

    /// <summary>
    /// An exit-time switch differs from a trigger switch here: the time left over after the exit
    /// point is not dropped, so long frames do not slow a chain of clips down.
    /// </summary>
    [Fact]
    public void Time_past_the_exit_point_carries_into_the_next_state()
    {
        using var rig = new AnimatorRig(() => new AnimatorController("carry")
            .AddState("a", AnimatorRig.Coded("a", 1, 0.04f, false))
            .AddState("b", AnimatorRig.Coded("b", 2, 1f, true), speed: 2f)
            .AddTransition("a", "b", exitTime: 1f));
        rig.Host.Step = 0.1;                        // one frame overshoots a's 0.04 s by 0.06 s
        rig.Host.Tick();
        Assert.Equal("b", rig.Animator.CurrentStateName);
        Assert.Equal(0.12f, rig.Animator.StateTime, 4);  // 0.06 s at b's double speed
    }

    [Fact]
    public void An_exit_time_below_one_and_a_trigger_both_have_to_hold()
    {
        using var rig = new AnimatorRig(() => new AnimatorController("both")
            .AddState("idle", AnimatorRig.Coded("idle", 1, 1f, true))
            .AddState("walk", AnimatorRig.Coded("walk", 2, 1f, true))
            .AddTransition("idle", "walk", trigger: "walk", exitTime: 0.5f));
        rig.Animator.SetTrigger("walk");
        // The clip lasts 1 s, so the exit time of 0.5 is reached at frame 30. After 29 frames the
        // normalized time is 29/60 and the trigger waits, still latched.
        rig.Host.StepFrames(29);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        rig.Host.Tick();
        Assert.Equal("walk", rig.Animator.CurrentStateName);
    }

    /// <summary>
    /// Thirty frames are 0.5 s, so the expected time is 0.5 × speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1.0f)]
    public void Speed_scales_the_state_clock_and_zero_freezes_the_pose(float speed, float expectedTime)
    {
        using var rig = new AnimatorRig();
        rig.Animator.Speed = speed;
        rig.Host.StepFrames(30);
        Assert.Equal(expectedTime, rig.Animator.StateTime, 4);
        Assert.Equal(expectedTime / 1f, rig.Animator.NormalizedTime, 4);
        // At speed 2 the state clock reads 1.0 while the clip is sampled at 1.0 % 1 = 0, so the
        // clock and the sampled time have to be checked separately.
        Assert.Equal(expectedTime % 1f, rig.ArmTime, 4);     // the looping idle wraps
    }

    [Fact]
    public void At_speed_zero_triggers_still_switch_states_and_the_new_pose_holds()
    {
        using var rig = new AnimatorRig();
        rig.Animator.Speed = 0;
        rig.Animator.SetTrigger("walk");
        // With speed 0 the clock gains nothing over these ten frames, but the transition check
        // still runs and the new state is posed at time 0.
        rig.Host.StepFrames(10);
        Assert.Equal("walk", rig.Animator.CurrentStateName);
        Assert.Equal(2, rig.ArmClip);
        Assert.Equal(0f, rig.ArmTime);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        using var rig = new AnimatorRig(() => new AnimatorController("once")
            .AddState("entry", AnimatorRig.Coded("entry", 3, 0.5f, false)));
        // 90 frames are 1.5 s, three times the clip's length. The normalized time goes on to 3,
        // while the clip keeps being sampled at its end, 0.5 s. No transition leaves the state, so
        // nothing cuts the hold short.
        rig.Host.StepFrames(90);
        Assert.Equal(3, rig.ArmClip);
        Assert.Equal(0.5f, rig.ArmTime, 5);
        Assert.Equal(3f, rig.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void Disabling_stops_sampling_and_enabling_resumes_the_same_state_and_time()
    {
        using var rig = new AnimatorRig();
        rig.Host.StepFrames(12);
        rig.Animator.Enabled = false;
        var heldArm = rig.Arm.LocalPosition;
        var heldTime = rig.Animator.StateTime;

        // Set while the animator is disabled: the trigger is latched but not acted on during the
        // next 20 frames.
        rig.Animator.SetTrigger("walk");
        rig.Host.StepFrames(20);
        Assert.Equal(heldArm, rig.Arm.LocalPosition);
        Assert.Equal(heldTime, rig.Animator.StateTime);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        // A disabled animator leaves the engine's active count and must come back into it when
        // enabled, which the last assertion checks.
        Assert.Equal(0, rig.Host.Engine.ActiveAnimatorCount);

        rig.Animator.Enabled = true;
        rig.Host.Tick();
        Assert.Equal("walk", rig.Animator.CurrentStateName);   // the latched trigger is taken on resume
        Assert.Equal(1, rig.Host.Engine.ActiveAnimatorCount);
    }

    [Fact]
    public void An_inactive_object_does_not_animate()
    {
        using var rig = new AnimatorRig();
        rig.Host.StepFrames(5);
        rig.Root.SetActive(false);
        // The clock stands at 5/60 s here. The five inactive frames add nothing and are not caught
        // up later, so it ends at 10/60 s.
        var held = rig.Animator.StateTime;
        rig.Host.StepFrames(5);
        Assert.Equal(held, rig.Animator.StateTime);
        rig.Root.SetActive(true);
        rig.Host.StepFrames(5);
        Assert.Equal(held + 5 / 60f, rig.Animator.StateTime, 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_once_and_poses_the_rig()
    {
        using var rig = new AnimatorRig();
        rig.Host.Tick();
        // No tick follows before the assertions, so Play itself has to switch the state and sample
        // the clip. The clip is 1 s long, so a normalized 0.25 is also 0.25 s.
        rig.Animator.Play("arrest", normalizedTime: 0.25f);
        Assert.Equal("arrest", rig.Animator.CurrentStateName);
        Assert.Equal(4, rig.ArmClip);
        Assert.Equal(0.25f, rig.ArmTime, 5);
    }
}

/// <summary>
/// Covers what reaches the transforms: the return to rest, blending, finding parts, and what
/// happens when a part is missing or a pose throws.
/// </summary>
public class AnimatorPoseTests
{
    [Fact]
    public void A_part_the_current_clip_leaves_alone_goes_back_to_rest()
    {
        using var rig = new AnimatorRig();
        rig.Animator.SetTrigger("walk");
        rig.Host.StepFrames(3);
        // After three frames the leg is off by exactly 1, not 3, because each sample offsets from
        // rest rather than from the previous frame's pose.
        Assert.Equal(AnimatorRig.LegRest + Vector3.UnitZ, rig.Leg.LocalPosition);

        rig.Animator.SetTrigger("arrest");
        rig.Host.Tick();
        Assert.Equal(AnimatorRig.LegRest, rig.Leg.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_at_the_switch_into_the_new_state()
    {
        var from = new Vector3(0, 0, 0);
        var to = new Vector3(10, 0, 0);
        using var rig = new AnimatorRig(() => new AnimatorController("fade")
            .AddState("a", new AnimationClip("a", 1f, true, (p, _) => p.SetLocalPosition("Arm", from)))
            .AddState("b", new AnimationClip("b", 1f, true, (p, _) => p.SetLocalPosition("Arm", to)))
            .AddTransition("a", "b", trigger: "go", duration: 0.5f));
        // Lets state "a" pose the arm once before the switch. The arm would otherwise still stand
        // at its rest X of 0.5, and the fade would not begin at 0.
        rig.Host.Tick();
        rig.Animator.SetTrigger("go");
        rig.Host.Tick();                         // the switch: still all "from"
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal(0f, rig.Arm.LocalPosition.X, 4);
        rig.Host.StepFrames(15);                 // 0.25 s into the 0.5 s fade
        // Halfway through the fade the weight is 0.5, so X is 0 + 0.5 × 10 = 5.
        Assert.Equal(5f, rig.Arm.LocalPosition.X, 3);
        rig.Host.StepFrames(15);
        // Thirty frames after the switch, the 0.5 s are used up. The fade must be over and the arm
        // exactly at the target, with no remainder of the old pose.
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(to, rig.Arm.LocalPosition);
    }

    [Fact]
    public void Parts_are_found_by_path_or_by_name_and_relative_calls_start_from_rest()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Customer", host.Engine);
        var body = root.CreateChild("Body", new Vector3(0, 1, 0));
        var arm = body.CreateChild("ArmL", new Vector3(-0.4f, 0.5f, 0));
        arm.Transform.LocalScale = new Vector3(2, 2, 2);
        var hand = arm.CreateChild("Hand");
        // The arm is addressed once by path and once by bare name, and both changes must land on
        // the same transform.
        var clip = new AnimationClip("pose", 1f, true, (p, _) =>
        {
            p.Offset("Body/ArmL", new Vector3(0, 0.1f, 0));
            p.Rotate("ArmL", new Vector3(0, 0, 90));
            p.Scale("Hand", 3f);
            p.SetLocalPosition("", new Vector3(7, 0, 0));
        });
        root.AddComponent<Animator>(a => a.Controller = new AnimatorController("c").AddState("pose", clip));
        // A second frame would expose offsets that pile up: the arm's Y has to be 0.5 + 0.1 = 0.6,
        // not 0.7.
        host.StepFrames(2);

        Assert.Equal(new Vector3(-0.4f, 0.6f, 0), arm.Transform.LocalPosition);
        Assert.Equal(90f, arm.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(3, 3, 3), hand.Transform.LocalScale);
        Assert.Equal(new Vector3(7, 0, 0), root.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_part_is_reported_once_and_ignored()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Tool", host.Engine);
        var clip = new AnimationClip("swing", 1f, true, (p, t) => p.Rotate("Handle", new Vector3(t * 90, 0, 0)));
        // Opened before the animator is added, so a warning is caught whether it is raised while
        // the controller is set up or at the first sample.
        using var log = host.Log.Capture();
        root.AddComponent<Animator>(a => a.Controller = new AnimatorController("c").AddState("swing", clip));
        // The clip asks for the missing part in each sampled frame, so ten frames would give ten
        // warnings if the report were not limited to one.
        host.StepFrames(10);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("\"Handle\"", warning);
        Assert.Contains("'Tool'", warning);
        Assert.Contains("'swing'", warning);
    }

    [Fact]
    public void A_throwing_pose_is_logged_by_rig_and_state_and_the_rigs_after_it_still_move_under_the_logging_policy()
    {
        using var host = new HeadlessHost();
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        var failing = new AnimationClip("swing", 1f, true, (_, _) => throw new InvalidOperationException("pose failed"));
        // The failing rig is created before the good one, so the good one shows that the step goes
        // on past the failure.
        new GameObject("Broken", host.Engine).AddComponent<Animator>(a => a.Controller = new AnimatorController("c").AddState("swing", failing));
        var good = new GameObject("Good", host.Engine);
        var arm = good.CreateChild("Arm").Transform;
        good.AddComponent<Animator>(a => a.Controller = new AnimatorController("c").AddState("idle", AnimatorRig.Coded("idle", 1, 1f, true)));
        using var log = host.Log.Capture();

        host.StepFrames(3);

        // Three frames give three errors: the failing animator is not switched off after its first
        // exception. Only the start of the message is compared, so further exception text may
        // follow it.
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m =>
            m.StartsWith("Exception in the animator on 'Broken' (swing): System.InvalidOperationException: pose failed")));
        // This arm was created without a rest position, so the clip's code and time appear in it
        // directly, with nothing to subtract.
        Assert.Equal(1f, arm.LocalPosition.X);
        Assert.Equal(3 / 60f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_throwing_pose_fails_the_whole_tween_step_under_the_throwing_policy()
    {
        using var host = new HeadlessHost();
        // No policy is set in this test, so it also relies on the host throwing by default.
        var failing = new AnimationClip("swing", 1f, true, (_, _) => throw new InvalidOperationException("pose failed"));
        new GameObject("Broken", host.Engine).AddComponent<Animator>(a => a.Controller = new AnimatorController("c").AddState("swing", failing));
        var ex = Assert.Throws<EngineCallbackException>(host.Tick);
        // The exception is wrapped at the level of the whole tween step, so the message does not
        // name the rig or the state as the logged one does. The pose's own exception is kept as
        // the inner one.
        Assert.Equal("Exception in the tween step: pose failed", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }
}

public class AnimatorBadInputTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the call that must be refused and a piece of
    /// text its message must contain. The row that lists known states expects them in the order
    /// Standard adds them, so reordering its AddState calls breaks that row.
    /// </summary>
    public static TheoryData<string, Action<AnimatorRig>, string> Cases => new()
    {
        { "unknown state", r => r.Animator.Play("dance"), "\"dance\"" },
        { "known states listed", r => r.Animator.Play("dance"), "\"idle\", \"walk\", \"entry\", \"arrest\"" },
        { "negative normalized time", r => r.Animator.Play("idle", -0.5f), "-0.5" },
        { "negative speed", r => r.Animator.Speed = -1, "-1" },
        { "NaN speed", r => r.Animator.Speed = float.NaN, "NaN" },
        { "negative clip length", r => { _ = new AnimationClip("bad", -2f, false, (_, _) => { }); }, "-2" },
        { "zero clip length", r => { _ = new AnimationClip("flat", 0f, false, (_, _) => { }); }, "'flat'" },
        { "transition to a missing state", _ => AnimatorRig.Standard().AddTransition("idle", "fly", "go"), "\"fly\"" },
        { "transition from a missing state", _ => AnimatorRig.Standard().AddTransition("swim", "idle", "go"), "\"swim\"" },
        { "transition without a condition", _ => AnimatorRig.Standard().AddTransition("idle", "walk"), "needs a trigger" },
        { "negative exit time", _ => AnimatorRig.Standard().AddTransition("idle", "walk", exitTime: -1f), "-1" },
        { "negative fade", _ => AnimatorRig.Standard().AddTransition("idle", "walk", "go", duration: -0.2f), "-0.2" },
        { "duplicate state", _ => AnimatorRig.Standard().AddState("idle", AnimatorRig.Coded("x", 9, 1, true)), "'idle'" },
        { "negative state speed", _ => AnimatorRig.Standard().AddState("slow", AnimatorRig.Coded("x", 9, 1, true), -3f), "-3" },
        { "default state missing", _ => AnimatorRig.Standard().DefaultState = "nope", "\"nope\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_is_refused_with_a_message_naming_the_bad_value(string what, Action<AnimatorRig> act, string named)
    {
        using var rig = new AnimatorRig();
        // Accepts ArgumentException and types derived from it, so a row does not fix which of them
        // is thrown, only that the message names the value.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(rig));
        Assert.True(ex.Message.Contains(named), $"{what}: \"{ex.Message}\" does not name {named}");
    }

    [Fact]
    public void A_destroyed_animator_refuses_triggers_and_play_naming_its_object()
    {
        using var rig = new AnimatorRig();
        // The C# reference to the animator outlives the destroyed object. The calls below must
        // throw, in contrast to an unknown trigger, which only warns.
        rig.Root.Destroy();
        var ex = Assert.Throws<ObjectDisposedException>(() => rig.Animator.SetTrigger("walk"));
        Assert.Contains("'Rig'", ex.Message);
        Assert.Contains("cannot set trigger \"walk\".", ex.Message);
        var byId = Assert.Throws<ObjectDisposedException>(() => rig.Animator.ResetTrigger(Animator.StringToHash("walk")));
        // When called by id, the message must give both the name and the number, so the call can
        // be traced from either.
        Assert.Contains($"cannot reset trigger \"walk\" (id {Animator.StringToHash("walk")}).", byId.Message);
        var play = Assert.Throws<ObjectDisposedException>(() => rig.Animator.Play("idle"));
        Assert.Contains("cannot play \"idle\".", play.Message);
        Assert.Equal(0, rig.Host.Engine.ActiveAnimatorCount);
    }
}
