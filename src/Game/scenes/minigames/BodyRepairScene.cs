/*
 * Assembles a self-contained scene around one BodyRepairStage. Register stores a callback under
 * the scene name, and running it calls Build, which creates the room, two versions of one car, the
 * tools, the camera and the canvas, then hands them to the stage. From then on the stage's Update
 * reads the pointer, fills the segments and drives the tools' controller. Stage and controller
 * refer to each other, so both must exist before the wiring is complete.
 */
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>The body repair scene as built.</summary>
public sealed record BodyRepairObjects(RepairToolsObjects Tools, BodyRepairStage Stage, Camera Camera, GameObject BrokenCar, GameObject CleanCar);

/// <summary>
/// A scene for trying the repair tools alone ("body-repair"): a car on a podium in the workshop, the three tools and
/// the big smoke around it, the five-segment bar and a hint; touch and hold to repair.
/// </summary>
public static class BodyRepairScene
{
    public const string SceneName = "body-repair";

    /// <summary>
    /// The callback keeps the autoplay value given here and passes no category, so a scene opened
    /// by name shows the default SEDAN.
    /// </summary>
    public static void Register(SceneManager scenes, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, scene => Build(scene.Engine, autoplay));
    }

    /// <summary>
    /// Builds both cars from the same category, so the clean one matches the broken one it
    /// replaces; throws if the engine is null.
    /// </summary>
    public static BodyRepairObjects Build(EngineCore engine, bool autoplay = false, CarCategory category = CarCategory.SEDAN)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.BeginConstruction())
        {
            GameObject room = Props.Workshop(engine);
            room.Transform.Position = new Vector3(0, -0.25f, 0);
            GameObject podium = Props.Podium(engine);
            podium.Transform.Position = Vector3.Zero;

            // The car stands across the room, its right side to the open front of the room, where the camera is.
            Quaternion across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            GameObject broken = CarModels.Build(engine, category, broken: true);
            GameObject clean = CarModels.Build(engine, category, broken: false);
            // Both cars occupy the same spot, so only one may be active; the stage's ShowBroken
            // restores this state at its start and after each finished repair.
            clean.SetActive(false);
            broken.Transform.Rotation = across;
            clean.Transform.Rotation = across;

            RepairToolsObjects tools = RepairToolsBuilder.Build(engine);
            // Takes the same quarter turn as the cars, so the tools keep their places relative to
            // the bodywork; change one and the other must follow.
            tools.Root.Transform.Rotation = across;

            Vector3 eye = new(-4.4f, 4.0f, 12.6f);
            var cameraObject = new GameObject("BodyRepairCamera", engine) { Tag = CameraRegistry.MainCameraTag };
            cameraObject.Transform.Position = eye;
            cameraObject.Transform.Rotation = Orientation.LookAt(eye, new Vector3(-0.2f, 0.8f, 0f));
            Camera camera = cameraObject.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 40f;
                c.NearClip = 0.3f;
                c.FarClip = 80f;
                c.BackgroundTop = DealershipCameras.WorkshopTop;
                c.BackgroundBottom = DealershipCameras.WorkshopBottom;
            });

            var stageObject = new GameObject("BodyRepairStage", engine);
            GameObject canvas = MinigameUi.Canvas(stageObject, "BodyRepairCanvas", 0);
            MinigameUi.CaptionCard(canvas, "Body repair", "Touch and hold while the tools work");
            MinigameUi.Box(canvas, "BarCard", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(900, 150), MinigameUi.Card, 40, shadow: true);
            var segments = new List<Image>();
            // Centres run -320, -160, 0, 160, 320; at 140 wide that leaves gaps of 20. The stage
            // lights segments[m_Counter - 1], so the list must stay in left-to-right order.
            for (int k = 0; k < BodyRepairStage.Steps; k++)
            {
                GameObject track = MinigameUi.Box(canvas, $"Segment {k + 1}", new Vector2(0.5f, 0f), new Vector2(-320 + 160 * k, 220),
                    new Vector2(140, 70), MinigameUi.Track, 20);
                Image fill = MinigameUi.Box(track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 70), MinigameUi.Good, 20)
                    .GetComponent<Image>()!;
                fill.FillMethod = FillMethod.Horizontal;
                fill.FillAmount = 0f;
                segments.Add(fill);
            }
            GameObject hint = MinigameUi.Box(canvas, "Hint", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(620, 110), MinigameUi.Accent, 55, shadow: true);
            MinigameUi.Text(hint, "Text", "Touch and hold", 56, Color.White, Vector2.Zero, new Vector2(600, 90));
            // Left active here; the stage's Start hides it through ShowBroken.
            GameObject banner = MinigameUi.Box(canvas, "Banner", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(760, 220),
                MinigameUi.Good, 60, shadow: true);
            MinigameUi.Text(banner, "Text", "Repaired!", 96, Color.White, Vector2.Zero, new Vector2(720, 160));

            BodyRepairStage stage = stageObject.AddComponent<BodyRepairStage>(s =>
            {
                s.controller = tools.Controller;
                s.brokenCar = broken;
                s.cleanCar = clean;
                s.segments = segments;
                s.hint = hint;
                s.banner = banner;
                s.autoplay = autoplay;
            });
            // Closes the loop: on the fifth step the stage asks the controller for the clean car,
            // and the car swap itself is in the stage's ActivateCleanCar.
            tools.Controller.carStage = stage;
            return new BodyRepairObjects(tools, stage, camera, broken, clean);
        }
    }
}
