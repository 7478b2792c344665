/*
 * Builds two click targets side by side, a picture whose pixels are painted and a wall that takes
 * pooled sprites, and puts both under one set of controls. Build only wires the components; the
 * first processing of the picture waits for the ToolkitWhenAwake action, which then enables both
 * controllers. Process serves that first start and each change of shape, and begins from a new
 * copy of the picture. The wall goes its own way: its press point calls CreateSplatterWtthGradient
 * with a rising order number. Autoplay needs the room that Build stores.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Decals and splats: a picture painted where it is clicked (DecylerController over DecyleForTexture, square or circle
/// groups), random decals at an interval, a wall that takes splat sprites from a pool where it is clicked
/// (DecyleUsingSpriteMaskController), and a clear that hides the splats (back to the pool) and repaints the picture.
/// </summary>
public sealed class DecalsStation : ToolkitStation
{
    /// <summary>
    /// Kept from Build so that Autoplay can turn room points into screen points; null until Build
    /// has run.
    /// </summary>
    private ToolkitRoom? m_Room;
    private ToolkitChoice? m_Shape;
    private Button[]? m_Buttons;

    public override string Title => "Decals & splats";

    public override string About =>
        "Click the picture to paint a decal into its pixels (square groups, or circles soft toward the rim). Click the " +
        "wall to throw a splat from the pool. Clear hides the splats, each back to its pool, and repaints the picture.";

    public DecyleForTexture? Decals { get; private set; }
    public DecylerController? Decyler { get; private set; }
    public DecyleUsingSpriteMaskController? Splats { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        m_Room = ToolkitRoom.Reserve(kit, "Studio", 440);
        var room = m_Room;
        var u = room.Unit;

        // The picture: a little seaside scene, 160 × 120 pixels.
        var picture = Sprite.FromFunction("seaside", 160, 120, (x, y) =>
            y < 60 ? Color.Lerp(Color.FromHex("#8FD3FF"), Color.FromHex("#E9F7FF"), y / 60f)
            : y < 85 ? Color.Lerp(Color.FromHex("#2E86DE"), Color.FromHex("#1B4F9C"), (y - 60) / 25f)
            : Color.FromHex("#F2D49B"));
        var canvas = kit.World.CreateChild("Picture");
        canvas.Transform.Position = room.At(-250, 0);
        // 420 room units times Unit gives the world scale; the tap points in Autoplay rely on it
        // and on the centre at x = -250.
        canvas.Transform.LocalScale = Vector3.One * (420 * u);
        canvas.AddComponent<WorldSprite>(s => s.Facing = SpriteFacing.Camera);
        Decals = canvas.AddComponent<DecyleForTexture>(d =>
        {
            d.IsOverrideAllow = true;
            d.defaultPixelGroupArea = 0.08f;
        });
        var decals = Decals;
        Decyler = canvas.AddComponent<DecylerController>(d =>
        {
            d.isUseEmbededTouchControl = true;
            d.decyleForTexture = decals;
            d.defaultSpriteToDecyle = picture;
            d.cameraRefeference = kit.Camera;
            d.delayOfRandomDecyle = 0.4f;
            d.decyleColor = new ColorGradient([new(ToolkitUi.Poor, 0), new(ToolkitUi.Accent, 0.5f), new(ToolkitUi.Good, 1)]);
        });
        var decyler = Decyler;

        // The wall: a background with a collider, and a pool of splat sprites.
        var blot = Sprite.FromFunction("splat", 64, 64, (x, y) =>
        {
            // Measured from 31.5, the midpoint of pixels 0 to 63, so the blot is centred: pixel 0
            // gives -0.98 and pixel 63 gives 0.98.
            var dx = (x - 31.5f) / 32f;
            var dy = (y - 31.5f) / 32f;
            var a = MathF.Atan2(dy, dx);
            // The rim's distance varies with the angle but stays within 0.62 ± 0.26, so from 0.36
            // to 0.88, clear of the sprite's border at 0.98. The factors 5 and 11 must stay whole
            // numbers, or the outline would have a step where Atan2 jumps from π to -π.
            var edge = 0.62f + 0.18f * MathF.Sin(a * 5) + 0.08f * MathF.Sin(a * 11 + 1);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Alpha falls from 1 to 0 over the last 1/12 inside the rim, about 2.7 pixels, which
            // softens the edge: 0.04 inside gives 0.48.
            return Color.White.WithAlpha(Math.Clamp((edge - d) * 12f, 0f, 1f));
        });
        var wall = kit.World.CreateChild("Wall");
        wall.Transform.Position = room.At(250, 0, 0.1f);
        wall.Transform.LocalScale = new Vector3(420 * u, 400 * u, 1);
        var wallSprite = wall.AddComponent<WorldSprite>(s =>
        {
            s.Facing = SpriteFacing.Camera;
            s.Color = Color.FromHex("#EDE6DA");
        });
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 0.02f));
        // The factory runs for each splat made, so each has its own sprite renderer and
        // SpriteSplatter, while the blot picture is shared.
        var splatTemplate = new ObjectTemplate("Splat", e =>
        {
            var go = new GameObject("Splat", e);
            var sprite = go.AddComponent<WorldSprite>(s =>
            {
                s.Sprite = blot;
                s.Facing = SpriteFacing.Camera;
            });
            go.AddComponent<SpriteSplatter>(s => s.spriteRendererReference = sprite);
            return go;
        });
        var splats = kit.World.CreateChild("Splats");
        var pool = splats.AddComponent<PreLoadedTemplateList>(p =>
        {
            p.numberOfTemplateForEachType = 12;
            p.templateInfoReferences = [new TemplateInfo { ratioOfSpawn = 1f, templateReference = splatTemplate }];
        });
        Splats = splats.AddComponent<DecyleUsingSpriteMaskController>(c =>
        {
            c.splatPool = pool;
            c.backgroundSpriteRenderer = wallSprite;
            c.splatSize = 110 * u;
            c.defaultSplatGradient = new ColorGradient([new(ToolkitUi.Blue, 0), new(ToolkitUi.Poor, 0.5f), new(ToolkitUi.Good, 1)]);
        });
        var splatter = Splats;
        var order = 0;
        wall.AddComponent<ToolkitPressPoint>(p => p.pressed = at =>
        {
            // Arguments are evaluated left to right, so the offset uses the count before ++order:
            // the first press lies 0.01 toward the camera and passes 1, the 50th lies 0.059 out
            // and passes 50. The 51st starts again at 0.01, which bounds the offset, while the
            // order number goes on rising. The steps keep successive splats off one plane.
            splatter.CreateSplatterWtthGradient(at - kit.Camera.Transform.Forward * (0.01f + 0.001f * (order % 50)), null, ++order);
            kit.Log($"CreateSplatterWtthGradient: {splatter.ActiveSplatters.Count} splats on the wall");
        });

        // Starts the picture over for one shape. Handing over a copy leaves the sprite's own
        // pixels as the source for the next start. IsProcessing is read after the call because the
        // work can go on over later frames.
        void Process(DecyleForTexture.DecyleShape shape)
        {
            decals.ProcessTextureForDecyle(Texture.CopyOf(picture), shape, false, -1, -1, -1);
            kit.Log($"ProcessTextureForDecyle({shape}){(decals.IsProcessing ? ": computing over frames" : "")}");
        }

        m_Shape = kit.Choice("Decal shape", ["Square", "Circle"], 0, i =>
        {
            // Emptied before Process, so the new shape starts without the entries of the former
            // one. The choice begins at 0, Square, which must match the shape processed on awake
            // below.
            decals.decyleTextureContainer.decyleTextureInfo.Clear();
            Process(i == 0 ? DecyleForTexture.DecyleShape.square : DecyleForTexture.DecyleShape.circle);
        });
        m_Buttons = kit.Buttons(
            ("Random on", () =>
            {
                decyler.StartRandomDecyle();
                kit.Log("StartRandomDecyle()");
            }),
            ("Random off", () =>
            {
                decyler.StopRandomDecyle();
                kit.Log("StopRandomDecyle()");
            }),
            ("Clear", () =>
            {
                // Random decals have to stop as well, or the next would mark the repainted picture
                // within 0.4 s. The splats go over several frames, so the wall need not be empty
                // when this handler returns.
                splatter.HideAllSplat();
                decyler.StopRandomDecyle();
                decyler.ResetPicture();
                kit.Log("HideAllSplat(): one a frame, back to the pool");
            }));
        // Runs once the components are awake, not in Build, where they are only configured. The
        // picture is processed before clicks are enabled, so that a decal has a prepared texture
        // to go into.
        kit.World.AddComponent<ToolkitWhenAwake>(w => w.action = () =>
        {
            Process(DecyleForTexture.DecyleShape.square);
            decyler.EnableDecycle();
            splatter.EnableSpriteSplatting(null, null);
            decyler.ResetPicture();
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var room = m_Room!;
        // These points lie on the picture, which is centred at x = -250; the next four lie on the
        // wall, x from 40 to 460 and y from -200 to 200. Move them along if either target is moved
        // or resized.
        foreach (var (x, y) in new[] { (-330f, 80f), (-200f, -60f), (-260f, 10f) })
            yield return new AutoplayStep(s => s.Tap(room.Screen(x, y), holdFrames: 4), 12);
        foreach (var (x, y) in new[] { (200f, 100f), (300f, -80f), (250f, 20f), (180f, -120f) })
            yield return new AutoplayStep(s => s.Tap(room.Screen(x, y), holdFrames: 4), 12);
        // The picture's centre is tapped after each control, so that the state the control leaves
        // behind is tried with a click.
        foreach (var step in kit.PressEveryControl())
        {
            yield return step;
            yield return new AutoplayStep(s => s.Tap(room.Screen(-250, 0), holdFrames: 4), 40);
        }
    }
}
