/*
 * Pins down the order of work inside one frame, which game code relies on. Small recording classes
 * stand in for a listener, a tween-step system, a renderer, a preference store and an audio
 * device, and write to one Journal, so that its lines give the real sequence. RecordPhases adds a
 * "#" line as each phase starts, which shows the step a callback ran in. Other tests cover the
 * pointer state, the clock, and systems or listeners added and removed while their list is being
 * walked.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// The engine calls this in every recorded frame, not just on a press, so a frame without a
    /// press still writes "pointer".
    /// </summary>
    private sealed class Listener(Journal journal) : IPointerListener
    {
        public void OnPointer(PointerInput pointer) => journal.Add(pointer.WentDown ? "pointer.down" : "pointer");
    }

    /// <summary>
    /// Writes "tweens" without the "#", which keeps the system's own call apart from the "#Tweens"
    /// line that marks the start of the phase.
    /// </summary>
    private sealed class TweenStep(Journal journal) : IFrameSystem
    {
        public void Advance(EngineCore engine) => journal.Add("tweens");
    }

    private sealed class Renderer(Journal journal) : IRenderer
    {
        public void Render(EngineCore engine) => journal.Add("render");
    }

    /// <summary>
    /// Shows whether and when the engine saves. Frame 1 changes no preference and has no
    /// "prefs.save" line; frame 2 changes one and ends with it.
    /// </summary>
    private sealed class RecordingStore(Journal journal) : MemoryPreferenceStore
    {
        public override void Save()
        {
            journal.Add("prefs.save");
            base.Save();
        }
    }

    /// <summary>
    /// The part before the first yield runs inside StartRoutine, so "r.first" follows "p.Start"
    /// directly. The first wait resumes in the end-of-frame step of the same frame, the second in
    /// the routines step of the next.
    /// </summary>
    private static IEnumerator<Wait> Routine(Journal j)
    {
        j.Add("r.first");
        yield return Wait.EndOfFrame;
        j.Add("r.endOfFrame");
        yield return Wait.NextFrame;
        j.Add("r.nextFrame");
    }

    [Fact]
    public void Two_frames_run_every_step_in_the_fixed_order_with_the_callbacks_inside_their_steps()
    {
        var j = new Journal();
        using var host = new HeadlessHost(new RecordingStore(j));
        host.Engine.AddPointerListener(new Listener(j));
        host.Engine.AddTweenStepSystem(new TweenStep(j));
        host.Engine.Renderer = new Renderer(j);
        // Must come before the first frame, or the "#" lines of that frame would be missing.
        j.RecordPhases(host.Engine);

        var go = host.Make("probe");
        go.AddComponent<Probe>(p =>
        {
            p.journal = j;
            p.onStart = x => x.StartRoutine(Routine(j));
            p.onUpdate = x =>
            {
                // Both happen in one Update, so frame 2 shows the removal and the save together,
                // with the save after the destruction step.
                if (x.Engine.Time.FrameCount != 2) return;
                x.Engine.Preferences.SetInt("k", 1);
                x.GameObject.Destroy();
            };
        });
        // Down runs a whole frame by itself, so the Tick after it is already the second.
        host.Pointer.Down(10, 10); // frame 1
        host.Tick();                // frame 2

        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable",
            // frame 1
            "#InputPoll", "pointer.down", "#Clocks", "#FirstFrame", "p.Start", "r.first", "#Update", "p.Update",
            "#Routines", "#Tweens", "tweens", "#LateUpdate", "p.LateUpdate", "#Render", "render",
            "#EndOfFrame", "r.endOfFrame", "#Destruction",
            // frame 2: destroyed in Update, still late-updated, removed in the last step, then the changed store saved
            "#InputPoll", "pointer", "#Clocks", "#FirstFrame", "#Update", "p.Update",
            "#Routines", "r.nextFrame", "#Tweens", "tweens", "#LateUpdate", "p.LateUpdate", "#Render", "render",
            "#EndOfFrame", "#Destruction", "p.OnDisable", "p.OnDestroy", "prefs.save",
        }, j.Lines);
    }

    [Fact]
    public void The_phase_enum_lists_the_ten_steps_in_frame_order()
    {
        var steps = new List<FramePhase>();
        using var host = new HeadlessHost();
        host.Engine.PhaseStarted += steps.Add;
        host.Tick();

        // Enum.GetValues returns the members sorted by value, so this fails if a phase is skipped,
        // repeated or run out of numeric order.
        Assert.Equal(Enum.GetValues<FramePhase>(), steps);
        Assert.Equal(10, steps.Count);
        Assert.Equal(Enumerable.Range(1, 10), steps.Select(s => (int)s));
    }

    [Fact]
    public void Pointer_state_is_polled_before_anything_reads_it_in_the_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool down, bool held, bool up, Vector2 at)>();
        host.Make("reader").AddComponent<Driver>(d => d.onUpdate = x =>
        {
            var p = x.Engine.Pointer;
            seen.Add((p.WentDown, p.IsHeld, p.WentUp, p.Position));
        });
        host.Tick();
        // Down, Move and Up each step one frame. With the ticks before and after, that makes the
        // five entries expected below.
        host.Pointer.Down(100, 200);
        host.Pointer.Move(110, 250);
        host.Pointer.Up();
        host.Tick();

        Assert.Equal(new[]
        {
            (false, false, false, Vector2.Zero),
            (true, true, false, new Vector2(100, 200)),
            (false, true, false, new Vector2(110, 250)),
            (false, false, true, new Vector2(110, 250)),
            (false, false, false, new Vector2(110, 250)),
        }, seen);
        // The press position stays where the pointer went down, although it has since moved and
        // been released.
        Assert.Equal(new Vector2(100, 200), host.Engine.Pointer.PressPosition);
    }

    /// <summary>
    /// For a real delta of 0.5 at scale 2, the cap gives 0.1 and scaling then gives 0.2. Scaling
    /// first would give 1.0, capped to 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 1.0 / 60)]   // an ordinary frame
    [InlineData(0.5, 1f, 0.1)]             // a stall is capped at 0.1 s
    [InlineData(0.5, 2f, 0.2)]             // the cap applies before the time scale
    [InlineData(0.05, 0f, 0.0)]            // a paused game
    public void The_desktop_clock_caps_the_real_delta_before_scaling(double real, float scale, double expected)
    {
        using var host = new HeadlessHost { Step = real };
        // The headless host runs without a cap, so the test sets the desktop limit itself.
        host.Engine.Time.MaxDeltaTime = GameTime.MaxDelta;
        host.Engine.Time.TimeScale = scale;
        host.Tick();

        var t = host.Engine.Time;
        Assert.Equal(expected, t.DeltaTime, 6);
        Assert.Equal(Math.Min(real, 0.1), t.UnscaledDeltaTime, 6);
        // Real time keeps the full delta: after a stall of 0.5 s it reads 0.5 while unscaled game
        // time moved by 0.1.
        Assert.Equal(real, t.RealTime, 9);
        Assert.Equal(expected, t.Time, 6);
        Assert.Equal(1, t.FrameCount);
    }

    [Fact]
    public void The_headless_clock_is_not_capped_so_run_for_means_game_seconds()
    {
        // Three seconds at 0.5 s a frame take six frames. With the 0.1 s cap, those six frames
        // would reach only 0.6 s.
        using var host = new HeadlessHost { Step = 0.5 };
        host.RunFor(3);

        Assert.Equal(6, host.Frame);
        Assert.Equal(3.0, host.Engine.Time.Time, 6);
    }

    [Fact]
    public void A_system_added_during_the_tween_step_first_runs_next_frame_and_a_removed_one_not_again()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var late = new TweenStep(j);
        // Declared first because the adder's lambda captures it. It is assigned before the first
        // frame, and the lambda reads it only in frame 3.
        IFrameSystem? remover = null;
        var adder = new ActionSystem(e =>
        {
            j.Add("adder");
            if (e.Time.FrameCount == 1) e.AddTweenStepSystem(late);
            if (e.Time.FrameCount == 3) e.RemoveTweenStepSystem(remover!);
        });
        remover = new ActionSystem(_ => j.Add("second"));
        // The adder must be registered ahead of the remover, so that in frame 3 the removal
        // happens before the walk reaches the removed system.
        host.Engine.AddTweenStepSystem(adder);
        host.Engine.AddTweenStepSystem(remover);
        host.StepFrames(4);

        Assert.Equal(new[]
        {
            "adder", "second",            // frame 1: the new system waits
            "adder", "second", "tweens",  // frame 2
            "adder",                      // frame 3: removed during the walk, skipped at once
            "tweens",
            "adder", "tweens",            // frame 4
        }, j.Lines);
    }

    /// <summary>A silent device that notes its per-frame call.</summary>
    private sealed class NotingDevice(Journal journal, EngineCore engine) : IAudioDevice
    {
        /// <summary>
        /// Takes its time from the engine clock, so playback follows the stepped frames and not
        /// real time.
        /// </summary>
        private readonly NullAudioDevice _inner = new(() => engine.Time.Time);
        public string Name => "noting";
        public bool IsOpen => _inner.IsOpen;
        public bool Open() => _inner.Open();
        public void Close() => _inner.Close();
        public int Play(AudioClip clip, float volume, bool loop) => _inner.Play(clip, volume, loop);
        public void Stop(int voice) => _inner.Stop(voice);
        public void Pause(int voice) => _inner.Pause(voice);
        public void Resume(int voice) => _inner.Resume(voice);
        public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);
        public void SetLooping(int voice, bool loop) => _inner.SetLooping(voice, loop);
        public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
        /// <summary>
        /// The one member that does more than pass the call on: its journal line shows where audio
        /// falls within the tween step.
        /// </summary>
        public void Update() { journal.Add("audio"); _inner.Update(); }
    }

    /// <summary>
    /// Names the part of the engine a test case touches first; the other four follow.
    /// </summary>
    public enum FirstTouched { Audio, Effects, Animator, Tween, Custom }

    [Theory]
    [InlineData(FirstTouched.Audio)]
    [InlineData(FirstTouched.Effects)]
    [InlineData(FirstTouched.Animator)]
    [InlineData(FirstTouched.Tween)]
    [InlineData(FirstTouched.Custom)]
    public void The_tween_step_runs_tweens_then_animators_then_effects_then_audio_whatever_a_scene_touched_first(FirstTouched first)
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var e = host.Engine;
        // Each setup is held in a lambda, so nothing is touched until it is called and the test
        // decides what comes first.
        var actions = new Dictionary<FirstTouched, Action>
        {
            [FirstTouched.Audio] = () =>
            {
                e.Audio = new NotingDevice(j, e);
                host.Make("speaker").AddComponent<AudioSource>();
            },
            [FirstTouched.Effects] = () => host.Make("screen").AddComponent<VideoPlayer>(v =>
            {
                v.Clip = VideoClip.Solid("ad", 10, _ => { j.Add("effects"); return Color.White; }, frameRate: 60);
                v.PlayOnEnable = true;
            }),
            [FirstTouched.Animator] = () => host.Make("rig").AddComponent<Animator>(a => a.Controller =
                new AnimatorController("c").AddState("pose", new AnimationClip("pose", 1f, true, (_, _) => j.Add("animator")))),
            [FirstTouched.Tween] = () => e.Tweens.FromTo(0f, 1f, 10f, _ => j.Add("tween")),
            [FirstTouched.Custom] = () => e.AddTweenStepSystem(new TweenStep(j)),
        };
        // The chosen setup runs first and the loop adds the rest, skipping the one already done so
        // that nothing is registered twice.
        actions[first]();
        foreach (var (which, act) in actions)
            if (which != first) act();
        // The first tick gets the new components through their first frame. Only the second is
        // recorded, so starting up does not add lines.
        host.Tick();
        j.Clear();
        j.RecordPhases(e);

        host.Tick();

        var lines = j.Lines.ToList();
        // Takes the lines strictly between the two markers. With the markers at 4 and 10 it starts
        // at 5 and takes 10 - 4 - 1 = 5 lines.
        var step = lines.GetRange(lines.IndexOf("#Tweens") + 1, lines.IndexOf("#LateUpdate") - lines.IndexOf("#Tweens") - 1);
        // The custom system comes last in all five cases, even when it was registered before
        // everything else.
        Assert.Equal(["tween", "animator", "effects", "audio", "tweens"], step);
    }

    [Fact]
    public void A_pose_set_in_the_tween_step_wins_over_a_tween_of_the_same_part()
    {
        using var host = new HeadlessHost();
        var rig = host.Make("rig");
        var arm = rig.CreateChild("Arm").Transform;
        rig.AddComponent<Animator>(a => a.Controller = new AnimatorController("c")
            .AddState("pose", new AnimationClip("pose", 1f, true, static (p, _) => p.SetLocalPosition("Arm", new Vector3(0, 2, 0)))));
        // The tween runs for a second and is still writing to the arm after three frames. If it
        // ran after the animator, X would have left 0.
        arm.TweenLocalPosition(new Vector3(9, 0, 0), 1f);   // tweens touched after the animator still run before it
        host.StepFrames(3);

        Assert.Equal(new Vector3(0, 2, 0), arm.LocalPosition);
    }

    [Fact]
    public void A_pointer_listener_added_and_removed_within_one_walk_is_never_asked()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var pending = new Listener(j);
        // The outer listener adds and removes the pending one within its own call, while the
        // engine is walking the listeners.
        host.Engine.AddPointerListener(new ActionListener(e =>
        {
            if (host.Frame != 1) return;
            e.AddPointerListener(pending);
            e.RemovePointerListener(pending);
        }, host.Engine));
        // Frames 2 and 3 would reveal a listener that was removed from the list but left waiting
        // to be added.
        host.StepFrames(3);

        Assert.Empty(j.Lines);
    }

    private sealed class ActionSystem(Action<EngineCore> step) : IFrameSystem
    {
        public void Advance(EngineCore engine) => step(engine);
    }

    /// <summary>
    /// OnPointer is not given the engine, so the listener holds the one from its constructor and
    /// passes that to the step.
    /// </summary>
    private sealed class ActionListener(Action<EngineCore> step, EngineCore engine) : IPointerListener
    {
        public void OnPointer(PointerInput pointer) => step(engine);
    }
}
