using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The time of day: a small lot (a car, a cone, a tyre stack and the front's street lamp on a patch of tarmac) lit by a
/// DayLightController on the gallery's camera. The slider scrubs through the day (ShowPosition), the five buttons
/// change to a setting over the controller's transition (TransitionTo), and the lamp lights up when the controller
/// says the lamps are on. The lot is seen through a camera of the station's own, so the gallery's keeps its light.
/// </summary>
public sealed class DayLightStation : ToolkitStation
{
    private static readonly string[] s_Names = ["Morning", "Noon", "Afternoon", "Sunset", "Evening"];

    private ToolkitSlider? m_Scrub;
    private ToolkitChoice? m_Settings;

    public override string Title => "Time of day";

    public override string About =>
        "Drag the slider to scrub through the day, from the morning (0) to the evening (4): the sun's direction and " +
        "colour, the sky, the ambient and the shadows' length. A button changes to its setting over 3 s; the lamp " +
        "lights up in the evening.";

    public DayLightController? Light { get; private set; }

    /// <summary>The station's own camera, lit by <see cref="Light"/>.</summary>
    public Camera? View { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var room = ToolkitRoom.Reserve(kit, "Lot", 470);
        // On a card of its own: the ground and the sky behind it change from white to night blue.
        var readoutCard = kit.Panel("Readout", 64);
        var readout = ToolkitUi.Text(readoutCard, "Text", "", 32, ToolkitUi.Ink, Vector2.Zero, new Vector2(StationKit.Width - 40, 64),
            TextAlignment.MiddleCenter);
        var world = kit.World;

        // A camera of its own, drawn over the gallery's and a little above the lot, looking slightly down so that the
        // horizon runs across the room's upper part: the sky above it, the tarmac below. The lot is laid out where
        // the room's points meet the ground.
        var cameraObject = world.CreateChild("Lot camera");
        cameraObject.Transform.Position = new Vector3(0, 2.4f, -9);
        cameraObject.Transform.Rotation = Orientation.LookRotation(new Vector3(0, -MathF.Tan(9.5f * MathF.PI / 180f), 1));
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Depth = 1;
            c.FieldOfView = 40f;
            c.NearClip = 0.3f;
            c.FarClip = 80f;
        });
        View = camera;
        Vector3 Ground(float x, float y)
        {
            var ray = camera.ScreenPointToRay(room.Screen(x, y));
            var t = ray.Direction.Y < -1e-4f ? -ray.Origin.Y / ray.Direction.Y : 20f;
            var p = ray.Origin + ray.Direction * t;
            return new Vector3(p.X, 0, p.Z);
        }

        var ground = world.CreateChild("Ground");
        ground.Transform.Position = Ground(0, -110);
        ArtKit.Show(ground, s_Ground.Value, Materials.Matte);

        var car = CarModels.Build(engine, CarCategory.SPORTS, broken: false);
        car.Transform.SetParent(world.Transform, keepWorldPlacement: false);
        car.Transform.Position = Ground(-40, -150);
        car.Transform.EulerAngles = new Vector3(0, 130, 0);
        Place(Props.TrafficCone(engine), world, Ground(330, -190));
        Place(Props.TyreStack(engine, 3), world, Ground(-380, -110));

        var lampAt = Ground(300, -40);
        var post = world.CreateChild("Lamp post");
        post.Transform.Position = lampAt;
        ArtKit.Show(post, FrontLamps.PostMesh, Materials.Matte, castsShadow: true);
        var glow = world.CreateChild("Lamp glow");
        glow.Transform.Position = lampAt;
        ArtKit.Part("Bulb", glow, FrontLamps.GlowMesh, Materials.Lamp);
        ArtKit.Part("Pool", glow, FrontLamps.PoolMesh, FrontLamps.PoolMaterial);
        glow.SetActive(false);

        Light = world.AddComponent<DayLightController>(d =>
        {
            d.viewCamera = camera;
            d.startSetting = TimeOfDay.NOON;
        });
        var light = Light;
        light.LampsSwitched += on =>
        {
            glow.SetActive(on);
            kit.Log(on ? "LampsSwitched(true): the lamp is lit" : "LampsSwitched(false): the lamp is off");
        };

        var shownSetting = light.Setting;
        var changing = false;
        var following = false;
        m_Scrub = kit.Slider("Point of the day", 0, DayLight.SettingCount - 1, (float)TimeOfDay.NOON, v => v.ToString("0.00"), v =>
        {
            if (following) return;
            light.ShowPosition(v);
            if (light.Setting != shownSetting)
            {
                shownSetting = light.Setting;
                kit.Log($"ShowPosition({v:0.00}): nearest setting {shownSetting}");
                following = true;
                m_Settings?.Choose((int)shownSetting);
                following = false;
            }
        });
        var scrub = m_Scrub;
        m_Settings = kit.Choice("Change to", s_Names, (int)TimeOfDay.NOON, i =>
        {
            if (following) return;
            var to = (TimeOfDay)i;
            light.TransitionTo(to);
            shownSetting = to;
            // The slider shows where the change is going without stopping it.
            following = true;
            scrub.SetValue(i);
            following = false;
            kit.Log(light.IsChanging ? $"TransitionTo({to}) over {light.transitionSeconds:0.#} s" : $"TransitionTo({to}): already shown");
        });

        world.AddComponent<ToolkitReadout>(r =>
        {
            r.label = readout;
            r.read = () =>
            {
                if (changing && !light.IsChanging) kit.Log($"Transition done: {light.Setting}");
                changing = light.IsChanging;
                var l = light.Current;
                var sun = MathF.Asin(Math.Clamp(Vector3.Normalize(l.SunDirection).Y, -1f, 1f)) * 180f / MathF.PI;
                return $"{light.Setting}{(changing ? " (changing)" : "")}: sun {sun:0}° up, shadows {l.ShadowLength:0.00} m per m, glow {l.LampGlow:0.00}";
            };
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var frames = (int)MathF.Ceiling((Light?.transitionSeconds ?? 3f) * 60f) + 20;
        yield return StationKit.Drag(m_Scrub!.GameObject, new Vector2(-600, 0), frames: 30);
        yield return StationKit.Drag(m_Scrub.GameObject, new Vector2(800, 0), frames: 90);
        yield return StationKit.Tap(m_Settings!.options![(int)TimeOfDay.MORNING], frames);
        yield return StationKit.Tap(m_Settings.options[(int)TimeOfDay.SUNSET], 60);
        // Asked during the change, the next one starts from where the light has got to.
        yield return StationKit.Tap(m_Settings.options[(int)TimeOfDay.EVENING], frames);
        yield return StationKit.Tap(m_Settings.options[(int)TimeOfDay.NOON], frames);
    }

    private static void Place(GameObject prop, GameObject parent, Vector3 at)
    {
        prop.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        prop.Transform.Position = at;
    }

    // A field of grass with the lot's tarmac in the middle, a kerb along its far side.
    private static readonly Lazy<Mesh> s_Ground = new(() => new MeshBuilder()
        .Plane(240, 240, Palette.Grass, ArtKit.At(0, 0, 0))
        .Box(new Vector3(12f, 0.04f, 9f), Palette.Asphalt, ArtKit.At(0, 0.02f, 0f))
        .Box(new Vector3(12f, 0.12f, 0.3f), Palette.Pavement, ArtKit.At(0, 0.06f, 4.6f))
        .ToMesh("gallery lot"));
}
