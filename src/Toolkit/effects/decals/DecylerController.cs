using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Splashes decals onto a copy of a picture shown on its own world sprite: at a fixed interval at random places and
/// colours (<see cref="StartRandomDecyle"/>), and, with <see cref="isUseEmbededTouchControl"/> while enabled
/// (<see cref="EnableDecycle"/>), where a press lands on the picture. Presses on the UI are left out.
/// </summary>
public sealed class DecylerController : Component
{
    public bool isUseEmbededTouchControl;
    public DecyleForTexture? decyleForTexture;
    public float delayOfRandomDecyle = 1f;
    public ColorGradient decyleColor = new();
    public Kerbside.Engine.Camera? cameraRefeference;
    public Sprite? defaultSpriteToDecyle;

    /// <summary>Places and colours of the random decals; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private bool m_IsDecyleEnabled;
    private bool m_IsTouchPressed;
    private bool m_IsRandomDecyleRunning;
    private Transform? m_TransformReference;
    private Transform? m_CameraTransformReference;
    private WorldSprite? m_SpriteRendererReference;
    private Vector2 m_TouchDownPosition;
    private Vector2 m_TouchPosition;
    private Vector2 m_TouchUpPosition;
    private Texture? m_Texture;
    private FirstTouch m_FirstTouch;

    public bool IsRandomDecyleRunning => m_IsRandomDecyleRunning;
    public bool IsTouchPressed => m_IsTouchPressed;

    /// <summary>The painted copy on show (null before the first start).</summary>
    public Texture? PaintedTexture => m_Texture;

    protected override void Awake()
    {
        m_TransformReference = Transform;
        m_CameraTransformReference = cameraRefeference?.Transform;
        m_SpriteRendererReference = GetComponent<WorldSprite>();
    }

    public void EnableDecycle() => m_IsDecyleEnabled = true;

    public void DisableDecycle() => m_IsDecyleEnabled = false;

    public void StartRandomDecyle()
    {
        if (m_IsRandomDecyleRunning) return;
        if (!ShowCopy()) return;
        m_IsRandomDecyleRunning = true;
        StartRoutine(RandomDecyles());
    }

    public void StopRandomDecyle() => m_IsRandomDecyleRunning = false;

    /// <summary>Paints one decal at <paramref name="t_Position"/> (0..1 on the picture) in a colour from the gradient.</summary>
    public void DecyleAt(Vector2 t_Position)
    {
        if (m_Texture is null && !ShowCopy()) return;
        var color = decyleColor.Evaluate(random.NextSingle());
        var painted = decyleForTexture!.GetDecyleTexture(0, m_Texture!, t_Position, color);
        Show(painted);
    }

    protected override void Update()
    {
        if (!isUseEmbededTouchControl || !m_FirstTouch.TryRead(Engine, out var touch)) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                m_IsTouchPressed = true;
                m_TouchDownPosition = touch.Position;
                if (m_IsDecyleEnabled && PictureSpot(touch.Position) is { } spot) DecyleAt(spot);
                break;
            case TouchPhase.Ended:
                m_TouchUpPosition = touch.Position;
                m_IsTouchPressed = false;
                break;
            default:
                m_TouchPosition = touch.Position;
                break;
        }
    }

    private IEnumerator<Wait> RandomDecyles()
    {
        while (m_IsRandomDecyleRunning)
        {
            DecyleAt(new Vector2(random.NextSingle(), random.NextSingle()));
            yield return Wait.ForSeconds(System.Math.Max(0.01, delayOfRandomDecyle));
        }
    }

    /// <summary>Shows a fresh copy of the default picture, without decals.</summary>
    public void ResetPicture() => ShowCopy();

    /// <summary>Copies the default picture into a texture of its own and shows it; false (with an error) when it cannot.</summary>
    private bool ShowCopy()
    {
        if (defaultSpriteToDecyle is null || decyleForTexture is null || m_SpriteRendererReference is null)
        {
            Engine.Log.Error($"DecylerController on '{Name}': it needs a picture to copy, a DecyleForTexture and a world sprite on its object");
            return false;
        }
        m_Texture = Texture.CopyOf(defaultSpriteToDecyle, defaultSpriteToDecyle.Name + " (decals)");
        Show(m_Texture);
        return true;
    }

    /// <summary>Shows the texture as a sprite of (W + H) / 2 pixels a unit, pivot in the middle.</summary>
    private void Show(Texture texture)
    {
        if (m_SpriteRendererReference is not { IsDestroyed: false } renderer) return;
        var pixelsPerUnit = (texture.Width + texture.Height) / 2f;
        renderer.Sprite = Sprite.Of(texture);
        renderer.Pivot = new Vector2(0.5f, 0.5f);
        renderer.Width = texture.Width / pixelsPerUnit;
        renderer.Height = texture.Height / pixelsPerUnit;
    }

    /// <summary>Where on the picture (0..1, y up) the screen point lands, or null when it misses it.</summary>
    private Vector2? PictureSpot(Vector2 screen)
    {
        var camera = cameraRefeference ?? Engine.Cameras.Main;
        if (camera is null || m_SpriteRendererReference is not { } sprite || m_TransformReference is null) return null;
        Span<Vector3> corners = stackalloc Vector3[4];
        sprite.GetWorldCorners(camera, corners);
        var ray = camera.ScreenPointToRay(screen);
        var right = corners[1] - corners[0];
        var up = corners[3] - corners[0];
        var normal = Vector3.Cross(right, up);
        if (normal.LengthSquared() < 1e-12f) return null;
        var plane = new Plane(Vector3.Normalize(normal), -Vector3.Dot(Vector3.Normalize(normal), corners[0]));
        if (!ray.Intersect(plane, out var t))
        {
            plane = new Plane(-plane.Normal, -plane.D);
            if (!ray.Intersect(plane, out t)) return null;
        }
        var rel = ray.GetPoint(t) - corners[0];
        var u = Vector3.Dot(rel, right) / right.LengthSquared();
        var v = Vector3.Dot(rel, up) / up.LengthSquared();
        return u is >= 0f and <= 1f && v is >= 0f and <= 1f ? new Vector2(u, v) : null;
    }
}
