/*
 * Drives the workshop controller's start, stop, smoke and clean-car calls and checks how the three
 * tools travel. The nested Workshop steps the host frame by frame and notes each change of a
 * tool's travel state with its game time. Mark sets the zero point and Since returns the changes
 * after it, so a test can hold state names and times against a script. The last test leaves the
 * tools to the autoplay bot in the full body repair scene.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Minigames;

/// <summary>The repair tools as the scene builds them, driven as the workshop screen drives them, with the travel
/// state of every tool recorded frame by frame.</summary>
public sealed class RepairToolsTests
{
    /// <summary>
    /// Counts the requests, so a test can see that the controller hands them on.
    /// </summary>
    private sealed class Stage : ICleanCarStage
    {
        public int CleanCars;
        public void ActivateCleanCar() => CleanCars++;
    }

    private sealed class Workshop : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RepairToolsObjects Tools;
        public readonly Stage CarStage = new();

        /// <summary>Each tool's travel state changes: (state, game time).</summary>
        private readonly Dictionary<ToolsBase, List<(string State, double At)>> m_Timeline = new();

        /// <summary>
        /// The state last seen per tool; a change is noted only when the present state differs. It
        /// starts from the animator's state name even though the animator is off, so running
        /// without a hold would note "off" in the first frame.
        /// </summary>
        private readonly Dictionary<ToolsBase, string?> m_Last = new();
        /// <summary>
        /// Game time taken as zero. Since leaves out changes noted at the mark itself, with 1e-9 s
        /// of slack for rounding.
        /// </summary>
        private double m_Mark;

        public Workshop(float carScale = 1f)
        {
            Tools = RepairToolsBuilder.Build(Host.Engine, new RepairToolsOptions { CarScale = carScale });
            Tools.Controller.carStage = CarStage;
            Host.Tick();
            foreach (ToolsBase t in All)
            {
                m_Timeline[t] = new();
                m_Last[t] = t.moveAnimator!.CurrentStateName;
            }
        }

        public ToolsBase[] All => [Tools.Hammer, Tools.Drill, Tools.Screw];
        public WorkshopController Controller => Tools.Controller;
        public double Now => Host.Engine.Time.Time - m_Mark;

        public void Mark() => m_Mark = Host.Engine.Time.Time;

        /// <summary>The tool's travel state changes since <see cref="Mark"/>, in seconds after it.</summary>
        public (string State, double At)[] Since(ToolsBase tool) =>
            m_Timeline[tool].Where(e => e.At > m_Mark + 1e-9).Select(e => (e.State, e.At - m_Mark)).ToArray();

        /// <summary>
        /// Tests that read the timeline must let time pass through this method, not through the
        /// host directly, because states are sampled after each tick. Noted times are therefore
        /// exact to about a frame.
        /// </summary>
        public void Run(double seconds)
        {
            int frames = Host.FramesFor(seconds);
            for (int i = 0; i < frames; i++)
            {
                Host.Tick();
                foreach (ToolsBase t in All)
                {
                    // A disabled animator still has a state name, so "off" is recorded in its
                    // place; otherwise switching the tool off would leave no trace.
                    string state = t.moveAnimator!.Enabled ? t.moveAnimator.CurrentStateName! : "off";
                    if (state != m_Last[t])
                    {
                        m_Timeline[t].Add((state, Host.Engine.Time.Time));
                        m_Last[t] = state;
                    }
                }
            }
        }

        public void Dispose() => Host.Dispose();
    }

    private const double Frame = 1.0 / 60;

    // the scale the car is drawn at (1 in the art kit, about 0.13 on the workshop's podium row)
    [Theory]
    [InlineData(1f)]
    [InlineData(0.134f)]
    public void At_rest_every_tool_waits_off_frame_with_its_travel_controller_off_and_works_along_the_car(float carScale)
    {
        using var workshop = new Workshop(carScale);
        foreach (ToolsBase tool in workshop.All)
        {
            Assert.False(tool.moveAnimator!.Enabled);
            Assert.Equal("away", tool.moveAnimator.CurrentStateName);
            // Posed at the away offset: several car heights above where it works.
            Assert.True(tool.Transform.Find("Travel")!.Position.Y - tool.Transform.Position.Y > 4f * carScale);
        }
        workshop.Controller.StartBodyRepair();
        // The first sweep runs from 0.5 s to 1.5 s after the start, so at 1.45 s the tools are
        // almost at its far end.
        workshop.Run(1.45);
        // Working: beside the car's side (x about 1.5 car-scaled metres out), swept towards its rear along z.
        foreach (ToolsBase tool in workshop.All)
        {
            // Dividing by the car's scale lets the same ranges serve both cases.
            System.Numerics.Vector3 at = tool.Transform.Find("Travel")!.Position / carScale;
            Assert.InRange(at.X, 1.0f, 2.0f);
            Assert.InRange(at.Y, 0.3f, 1.6f);
            Assert.True(at.Z < tool.Transform.Position.Z / carScale - 0.5f, $"{tool.Name} has not swept along the car: z {at.Z}");
        }
    }

    [Fact]
    public void A_full_hold_runs_the_fixed_script_on_all_three_tools_and_they_leave_by_themselves()
    {
        using var workshop = new Workshop();
        workshop.Mark();
        workshop.Controller.StartBodyRepair();
        // Nothing calls StopBodyRepair here, so the script must finish by itself: 0.5 s in, four
        // sweeps of 1 s each, then 1 s out, which makes 5.5 s and leaves a second to spare.
        workshop.Run(6.5);

        (string, double)[] expected =
        [
            ("in", Frame), ("right", 0.5 + Frame), ("left", 1.5 + Frame), ("right", 2.5 + Frame), ("left", 3.5 + Frame),
            ("out", 4.5 + Frame), ("off", 5.5),
        ];
        foreach (ToolsBase tool in workshop.All)
        {
            (string State, double At)[] got = workshop.Since(tool);
            // Equal sequences rule out extra states and also make the lookup by index below valid.
            Assert.Equal(expected.Select(e => e.Item1), got.Select(g => g.State));
            for (int i = 0; i < expected.Length; i++)
            {
                // Two frames, about 0.033 s, are allowed, since a change is seen only at the end
                // of a tick.
                Assert.True(Math.Abs(expected[i].Item2 - got[i].At) <= 2 * Frame + 1e-9,
                    $"{tool.Name}: '{got[i].State}' at {got[i].At:0.###} s, expected {expected[i].Item2:0.###} s");
            }
            Assert.Equal("work", tool.hammingAnimator!.CurrentStateName);
        }
        Assert.False(workshop.Controller.IsStopping);
    }

    [Fact]
    public void An_early_release_sends_the_tools_out_at_once_and_switches_them_off_half_a_second_later()
    {
        using var workshop = new Workshop();
        workshop.Controller.StartBodyRepair();
        workshop.Run(0.3);
        // Marked after the tools have come in, so the list holds only what the release causes.
        workshop.Mark();
        workshop.Controller.StopBodyRepair();
        workshop.Run(1.5);

        foreach (ToolsBase tool in workshop.All)
        {
            (string State, double At)[] afterStop = workshop.Since(tool);
            Assert.Equal(["out", "off"], afterStop.Select(g => g.State));
            Assert.True(afterStop[0].At <= 2 * Frame, $"out at {afterStop[0].At}");
            // After a release the exit is cut to half a second, against the full second at the end
            // of a whole hold.
            Assert.Equal(0.5, afterStop[1].At, 1);
        }
        Assert.False(workshop.Controller.IsWorking);
    }

    [Fact]
    public void A_tap_too_short_to_start_the_tools_still_runs_the_stop_sequence_harmlessly()
    {
        // No hold was started, so the stop has to cope with tools whose travel is already off.
        using var workshop = new Workshop();
        workshop.Controller.StopBodyRepair();
        workshop.Run(1);
        Assert.All(workshop.All, t => Assert.False(t.moveAnimator!.Enabled));
        Assert.False(workshop.Controller.IsStopping);
    }

    // seconds between the early release and the next hold's start of the tools
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.3)]
    [InlineData(0.4)]
    [InlineData(0.7)]
    public void A_new_hold_soon_after_an_early_release_runs_its_whole_script(double gap)
    {
        // The stop sequence switches the tools off half a second after the release. Gaps of 0.1,
        // 0.3 and 0.4 s start the new hold while that is pending, and 0.7 s starts it afterwards.
        using var workshop = new Workshop();
        workshop.Controller.StartBodyRepair();
        workshop.Run(0.3);
        workshop.Controller.StopBodyRepair();
        workshop.Run(gap);
        workshop.Mark();
        workshop.Controller.StartBodyRepair();
        // Read before any tick runs: the new hold must cancel the pending stop at once.
        Assert.False(workshop.Controller.IsStopping);
        workshop.Run(3.0);

        foreach (ToolsBase tool in workshop.All)
        {
            Assert.True(tool.moveAnimator!.Enabled, $"{tool.Name}'s travel was switched off during the new run");
            string[] states = workshop.Since(tool).Select(g => g.State).ToArray();
            // Changes left over from the release may come before "in" and are skipped. The 3.0 s
            // reach the second "right", due at 2.5 s.
            Assert.Equal(["in", "right", "left", "right"], states.SkipWhile(s => s != "in").Take(4));
            // A switch-off surviving from the earlier release would show up here as "off" in the
            // middle of the new run.
            Assert.DoesNotContain("off", states);
        }
    }

    [Fact]
    public void A_stopped_tool_enters_cleanly_next_time_with_no_exit_left_pending()
    {
        using var workshop = new Workshop();
        workshop.Controller.StartBodyRepair();
        workshop.Run(1.0);
        workshop.Controller.StopBodyRepair();
        // The new hold comes in the same frame as the exit: the pending "exit" must not fire after "entry".
        workshop.Mark();
        workshop.Controller.StartBodyRepair();
        workshop.Run(1.0);
        foreach (ToolsBase tool in workshop.All)
        {
            string[] states = workshop.Since(tool).Select(g => g.State).ToArray();
            // Exactly two states: an exit still waiting to fire would add an "out" to the list.
            Assert.Equal(["in", "right"], states);
        }
    }

    [Fact]
    public void The_big_smoke_is_a_puff_that_ends_by_itself_and_the_stop_sequence_cuts_it_short()
    {
        using var workshop = new Workshop();
        ParticleEffect smoke = workshop.Tools.Smoke;
        workshop.Controller.PlaySmokeParticle();
        workshop.Run(0.2);
        Assert.True(smoke.ParticleCount > 20);
        workshop.Run(3);
        Assert.False(smoke.IsPlaying);
        Assert.Equal(0, smoke.ParticleCount);

        workshop.Controller.PlaySmokeParticle();
        workshop.Run(0.1);
        workshop.Controller.StopBodyRepair();
        // Read without a tick in between, so the stop call itself must end the emission.
        Assert.False(smoke.IsEmitting);
    }

    [Fact]
    public void The_clean_car_request_goes_to_the_podium_row()
    {
        using var workshop = new Workshop();
        workshop.Controller.ActivateCleanCar();
        Assert.Equal(1, workshop.CarStage.CleanCars);
        Assert.Same(workshop.Controller, WorkshopController.Instance);
    }

    [Fact]
    public void The_body_repair_scene_repairs_its_car_when_the_bot_holds_through_the_five_steps()
    {
        using var host = new HeadlessHost();
        BodyRepairObjects scene = BodyRepairScene.Build(host.Engine, autoplay: true);
        // The bot's hold must swap the broken car for the clean one within the limit of 7. The
        // waits below follow the rest of the round: the repair is counted once, then the broken
        // car comes back.
        host.RunUntil(() => scene.CleanCar.ActiveSelf, 7);
        Assert.False(scene.BrokenCar.ActiveSelf);
        Assert.True(scene.Tools.Smoke.ParticleCount > 0 || scene.Tools.Smoke.IsPlaying);
        host.RunUntil(() => scene.Stage.Repairs == 1, 2);
        host.RunUntil(() => scene.BrokenCar.ActiveSelf, 4);
        Assert.False(scene.CleanCar.ActiveSelf);
    }
}
