/*
 * Replaces the engine's screen size with a simulated one and shows how the device manager, the
 * position and scale agents and the variant switcher respond. Build sets the override and creates
 * the components; its local function Apply then does the work for one chosen screen. Apply must
 * measure first, because the agents, the variants and the frame all use the device manager's
 * latest result. Build also changes the shared camera and context, and Leave puts both back.
 */
using System.Globalization;
using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;
using Kerbside.Art;

/// <summary>
/// Device adaptation on simulated screens: choosing a screen gives the device manager that size, which measures it
/// again; the frame shows the screen's shape, the corner cubes are placed at fractions of its view by the position
/// agent, the plate is sized to a share of the view by the scale agent, and the variant made for the band is shown.
/// </summary>
public sealed class ScreenBandsStation : ToolkitStation
{
    /// <summary>The simulated view's half-height in world units (the gallery camera's orthographic size here).</summary>
    public const float ViewSize = 1f;

    /// <summary>
    /// The sizes cover long-to-short ratios of about 1.778, 1.6, 1.5 and 1.333, and the last entry
    /// is the first one turned to landscape. Entry 0 is the one installed at the start of Build and
    /// preselected in the choice.
    /// </summary>
    public static readonly (string Name, float Width, float Height)[] Screens =
    [
        ("720×1280", 720, 1280), ("1200×1920", 1200, 1920), ("1080×1620", 1080, 1620), ("1536×2048", 1536, 2048), ("1920×1080", 1920, 1080),
    ];

    /// <summary>
    /// The camera's size before Build changed it, kept for Leave.
    /// </summary>
    private float m_OldSize;
    private ToolkitChoice? m_Screens;

    public override string Title => "Screen bands";

    public override string About =>
        "Pick a screen: the device manager measures it, finds its band (9:16, 10:17, 10:16, low end or none) and its " +
        "factors. The cubes sit at ±0.85 of its view, the plate is 0.3 of it, and the band's variant shows.";

    public DeviceInfoManager? Device { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        var context = ToolkitContext.Of(engine);
        m_OldSize = kit.Camera.OrthographicSize;
        kit.Camera.OrthographicSize = ViewSize;
        // Installed before the DeviceInfoManager is created, so a simulated screen is already in
        // place when that component comes up.
        context.Screen = new FixedScreenSize(Screens[0].Width, Screens[0].Height);

        // The handler is a placeholder, since Apply needs the device manager, cubes, plate and
        // labels that are created further down. It is replaced at the end of Build.
        m_Screens = kit.Choice("Simulated screen", Screens.Select(s => s.Name).ToArray(), 0, _ => { });
        var view = ToolkitOpenArea.Make(kit, "Screen", 560);
        var facts = kit.Label("", 34, ToolkitUi.Ink, 60);
        var factors = kit.Label("", 34, ToolkitUi.Muted, 60);

        var frame = ToolkitUi.Box(view, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 530), ToolkitUi.Night.WithAlpha(0.35f), 24, raycast: false);
        var device = kit.World.CreateChild("DeviceInfoManager").AddComponent<DeviceInfoManager>();
        Device = device;
        var centreWorld = kit.WorldAt(view, 10);
        // World units per interface unit at this view. Apply divides by it to turn the simulated
        // view's world size into a size for the frame.
        var perUnit = ToolkitOpenArea.WorldPerUnit(kit, view);
        kit.Camera.OrthographicSize = ViewSize;

        // Fractions of the half-view measured from its centre, so (-0.85, 0.85) is near the top
        // left. The order matches the colours below.
        Vector2[] fractions = [new(-0.85f, 0.85f), new(0.85f, 0.85f), new(-0.85f, -0.85f), new(0.85f, -0.85f)];
        Color[] colors = [ToolkitUi.Poor, ToolkitUi.Accent, ToolkitUi.Good, ToolkitUi.Blue];
        var corners = new List<PositionalObject>();
        for (var i = 0; i < 4; i++)
        {
            var cube = StationArt.Cube(kit.World, $"Corner {i}", Vector3.Zero, 0.14f, colors[i]);
            corners.Add(new PositionalObject { reference = cube.Transform, position = fractions[i] });
        }
        var placer = kit.World.CreateChild("Placer").AddComponent<DevicePositionOptimizationAgent>(a => a.positionalObject = [.. corners]);
        var plate = StationArt.Tile(kit.World, "Plate", Vector3.Zero, UiPalette.CoinYellow);
        var sizer = kit.World.CreateChild("Sizer").AddComponent<DeviceScaleOptimizationAgent>(a =>
            a.scalableObject = [new ScalableObject { reference = plate.Transform, scaleFactor = 0.3f }]);

        // All four labels sit at the same spot in the frame, so they are readable only while a
        // single one is active. The array order must match the four fields assigned to the group
        // below.
        var variantLabels = new[] { "3x2", "16x9", "16x10", "17x10" }.Select(name =>
        {
            var l = ToolkitUi.Text(frame, "Variant " + name, $"variant {name}", 34, Color.White, new Vector2(0, -60), new Vector2(280, 50));
            l.OutlineColor = ToolkitUi.Ink;
            l.OutlineWidth = 2;
            return l.GameObject;
        }).ToArray();
        var group = new DeviceOptimizedObject
        {
            objectWith3x2 = variantLabels[0], objectWith16x9 = variantLabels[1], objectWith16x10 = variantLabels[2], objectWith17x10 = variantLabels[3],
        };
        var variants = kit.World.CreateChild("Variants").AddComponent<DifferentDeviceEvent>(d =>
        {
            // Apply makes the switch itself, after measuring, so the component's own trigger at
            // start is turned off.
            d.DisabledTriggerOnStart = true;
            d.deviceOptimizedObject = [group];
        });

        void Apply(int index)
        {
            var (name, w, h) = Screens[index];
            // The new size has to be in the context before the recalculation, and the
            // recalculation has to come before the agents, or they would place and scale for the
            // previous screen.
            context.Screen = new FixedScreenSize(w, h);
            device.ReCalculateDeviceInfo();
            // The agents work from the camera's position: here the view's centre.
            var cam = kit.Camera.Transform.Position;
            var offset = new Vector3(centreWorld.X - cam.X, centreWorld.Y - cam.Y, 0);
            placer.SetPositionOfAllObject();
            // Added after each placement, so it relies on SetPositionOfAllObject having just
            // written fresh positions; without that call the offset would pile up with each
            // choice.
            foreach (var c in corners) c.reference!.Position += offset;
            sizer.OptimizeObjectScaling();
            plate.Transform.Position = centreWorld + new Vector3(0, 0.15f, 0);
            variants.EnableDeviceObjects();

            var f = device.GetAspectRatioFactor();
            // The view's height is fixed at ViewSize either way, and the factor is taken as long
            // side over short side. At 1.5, a portrait half-view is 0.667 by 1 and a landscape one
            // is 1.5 by 1.
            var half = device.IsPortraitMode() ? new Vector2(ViewSize / f, ViewSize) : new Vector2(ViewSize * f, ViewSize);
            // Twice the half-view gives the full size, the division converts it to interface
            // units, and the extra 40 leaves a 20-unit margin on each side.
            frame.GetComponent<RectTransform>()!.SizeDelta = half * 2 / perUnit + new Vector2(40, 40);
            var band = device.Band switch
            {
                DeviceBand.Android09x16 => "9:16", DeviceBand.Android10x17 => "10:17", DeviceBand.Android10x16 => "10:16",
                DeviceBand.LowEnd => "low end", _ => "no band",
            };
            facts.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}, aspect {2:0.000}, {3}", name, band, f,
                device.IsPortraitMode() ? "portrait" : "landscape");
            factors.Text = string.Format(CultureInfo.InvariantCulture, "sprite factor {0:0.####} · UI factor {1:0.###}",
                device.GetSpriteSizeFactor(), device.GetUIPositionFactor());
            // The variant is read back from whichever label is active, so the log shows what the
            // switcher really did; "-" stands for none active.
            kit.Log(string.Format(CultureInfo.InvariantCulture, "{0}: band {1}, sprite factor {2:0.####}, variant {3}", name, band,
                device.GetSpriteSizeFactor(), variantLabels.FirstOrDefault(v => v.ActiveSelf)?.Name.Replace("Variant ", "") ?? "-"));
        }
        m_Screens.changed = Apply;
        // The first Apply is handed to a start action instead of being called here, and it reads
        // the chosen index at that moment, so the display matches the selection without a tap.
        kit.Ui.AddComponent<ToolkitStartAction>(a => a.action = () => Apply(m_Screens.Chosen));
    }

    public override void Leave(StationKit kit)
    {
        // Clearing the override ends the simulation for the rest of the gallery. The size restored
        // below was saved by Build, so Leave is only valid after it.
        ToolkitContext.Of(kit.Engine).Screen = null;
        kit.Camera.OrthographicSize = m_OldSize;
    }
}
