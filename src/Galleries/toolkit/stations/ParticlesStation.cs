/*
 * Drives a particle fountain through a ParticleController that changes four modules together.
 * Build makes the effect, adds the modules to the same object and gives the controller references
 * to them all. The slider and the Play button share one blend value, so a restart can return to
 * the strength last chosen. A readout on the world object polls the fountain, and so goes on
 * reporting while the fountain is hidden.
 */
using System.Numerics;
using com.brindlecove.ScriptedParticle;
using Kerbside.Engine;

/// <summary>
/// Scripted particles: a fountain whose four modules (lifetime, rate, drift and size) blend between their defaults and
/// a preset three times as strong by a slider, with play, a graceful stop (emission off until the last drop falls,
/// then hidden) and a stop at once.
/// </summary>
public sealed class ParticlesStation : ToolkitStation
{
    private ToolkitSlider? m_Blend;
    private Button[]? m_Buttons;

    public override string Title => "Scripted particles";

    public override string About =>
        "The slider blends the fountain from its defaults (0) to its preset (1): each module's value times 3. Stop gently " +
        "turns emission off and hides the fountain once its last drop has fallen; Play during it restarts instead.";

    public ParticleController? Controller { get; private set; }

    public override void Build(StationKit kit)
    {
        var room = ToolkitRoom.Reserve(kit, "Fountain", 470);
        var state = kit.Label("", 34, ToolkitUi.Muted, 56);
        var holder = kit.World.CreateChild("Fountain holder");
        // A child of its own, so that the graceful stop can hide the fountain while the holder
        // stays active.
        var fountain = holder.CreateChild("Fountain");
        fountain.Transform.Position = room.At(0, -200);
        // A drop launched at 4 against a gravity of 4.5 stops rising after about 4 / 4.5 = 0.9 s,
        // within reach of its 0.8 to 1.2 s life, so the jet bends over near its top.
        var effect = fountain.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 600;
            p.RateOverTime = 40;
            p.StartLifetime = new FloatRange(0.8f, 1.2f);
            p.StartSpeed = new FloatRange(3.4f, 4f);
            p.StartSize = new FloatRange(0.05f, 0.09f);
            p.EndSizeFactor = 0.4f;
            p.ConeAngle = 18;
            p.Gravity = new Vector3(0, -4.5f, 0);
            p.VelocityOverLifetime = new Vector3(0.15f, 0, 0);
            p.StartColor = ToolkitUi.Blue;
            p.EndColor = Color.FromHex("#BFE4FF").WithAlpha(0.2f);
            p.PlayOnEnable = true;
        });
        // Each of the four modules switches on one kind of change and gives its limit; the
        // controller then moves them by a single blend value.
        var main = fountain.AddComponent<PSMainModule>(m => { m.manupulateStartLifeTime = true; m.maxChangeOfStartLifeTime = 1.3f; });
        var emission = fountain.AddComponent<PSEmissionModule>(m => { m.manupulateRateOverTime = true; m.maxChangeOnRateOverTime = 3f; });
        var velocity = fountain.AddComponent<PSVelocityOverLifeTimeModule>(m => { m.manupulateLinearVelocity = true; m.maxChangeOfLinearVelocity = -6f; });
        var size = fountain.AddComponent<PSSizeOverLifeTimeModule>(m => { m.manupulateSizeOverLifeTime = true; m.maxChangeOfSizeOverLifeTime = 2f; });
        Controller = fountain.AddComponent<ParticleController>(c =>
        {
            c.particleSystemReference = effect;
            c.mainModuleReference = main;
            c.emissionModuleReference = emission;
            c.velocityOverLifeTimeModuleReference = velocity;
            c.sizeOverLifeTimeModuleReference = size;
        });
        var controller = Controller;
        // The slider's last value, shared by the slider and Play closures.
        var blend = 0f;
        m_Blend = kit.Slider("Blend to preset", 0, 1, 0, v => v.ToString("0.00"), v =>
        {
            blend = v;
            controller.LerpOnPreset(v);
        });
        m_Buttons = kit.Buttons(
            ("Play", () =>
            {
                // Has to be read before PlayParticle, which ends the stopping state this flag
                // reports.
                var restarting = controller.IsStoppingGracefully;
                controller.PlayParticle();
                // A stop puts the defaults back, so without this the fountain would restart weak
                // while the slider still shows a higher blend. At 0 the defaults are already the
                // wanted values and nothing needs applying.
                if (blend > 0) controller.LerpOnPreset(blend);
                kit.Log(restarting ? "PlayParticle(): restart asked during the graceful stop" : "PlayParticle()");
            }),
            ("Stop gently", () =>
            {
                // False asks for the graceful stop: emission ends at once, and the fountain is
                // hidden only after its last drop. The end of it is noticed by the readout below,
                // not here.
                controller.StopParticle(false);
                kit.Log("StopParticle(false): emission off, waiting for the last drop");
            }),
            ("Stop now", () =>
            {
                // True skips the wait for the drops.
                controller.StopParticle(true);
                kit.Log("StopParticle(true): stopped, defaults restored");
            }));
        // Starts as true because the fountain is active when built.
        var wasShown = true;
        kit.World.AddComponent<ToolkitReadout>(r =>
        {
            r.label = state;
            r.read = () =>
            {
                var shown = fountain.ActiveSelf;
                // Fires only on the change from shown to hidden, so the end of a graceful stop is
                // logged once and not on each read while it stays hidden.
                if (wasShown && !shown) kit.Log("Graceful stop done: stopped, defaults restored, hidden");
                wasShown = shown;
                return $"{(shown ? "shown" : "hidden")}   {(effect.IsEmitting ? "emitting" : "not emitting")}   " +
                       $"{effect.ParticleCount} drops   rate {effect.RateOverTime:0}";
            };
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        yield return StationKit.Drag(m_Blend!.GameObject, new Vector2(700, 0), frames: 40, wait: 60);
        // The wait of 20 frames, a third of a second at 60 a second, is shorter than a drop's
        // life, so the Play that follows arrives during the graceful stop and takes the restart
        // branch.
        yield return StationKit.Tap(m_Buttons![1], 20);
        yield return StationKit.Tap(m_Buttons[0], 60);
        // The same stop with a wait of 150 instead of 20, which gives the drops far longer to fall
        // before the next Play.
        yield return StationKit.Tap(m_Buttons[1], 150);
        yield return StationKit.Tap(m_Buttons[0], 40);
        yield return StationKit.Tap(m_Buttons[2], 30);
    }
}
