using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Places ready-made splat sprites from a pool over a background, each turned and sized at random and coloured (from a
/// gradient or given), and hides them again one per frame, handing each back to the pool. A scene singleton that survives
/// scene loads: a second controller destroys its own object.
/// </summary>
public sealed class DecyleUsingSpriteMaskController : Component
{
    public ColorGradient defaultSplatGradient = new();
    public float rotationVarient = 1f;
    public float scaleVarient = 0.3f;
    public float splatSize = 1f;
    public PreLoadedTemplateList? splatPool;
    public WorldSprite? contentSpriteRenderer;
    public WorldSprite? backgroundSpriteRenderer;

    /// <summary>The turns, sizes and gradient points of the splats; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private bool m_IsSpriteSplattingEnabled;
    private float m_MaxDistance;
    private Vector3 m_MaxBoundary;
    private Transform? m_BackgroundTransform;
    private ColorGradient? m_SplatGradient;
    private List<SpriteSplatter> m_ActiveSplatter = new();

    /// <summary>The live controller of the running engine, or null.</summary>
    public static DecyleUsingSpriteMaskController? Instance => Singleton<DecyleUsingSpriteMaskController>.Current;

    public IReadOnlyList<SpriteSplatter> ActiveSplatters => m_ActiveSplatter;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        m_BackgroundTransform = backgroundSpriteRenderer?.Transform;
        var s = m_BackgroundTransform?.LocalScale ?? Vector3.One;
        m_MaxBoundary = new Vector3(s.X, s.Y, 0);
        m_MaxDistance = new Vector2(s.X, s.Y).Length() / 2f;
    }

    public void EnableSpriteSplatting(Sprite? contentSprite, Sprite? backgroundSprite)
    {
        if (contentSpriteRenderer is not null) contentSpriteRenderer.Sprite = contentSprite;
        if (backgroundSpriteRenderer is not null && backgroundSprite is not null) backgroundSpriteRenderer.Sprite = backgroundSprite;
        m_ActiveSplatter = new List<SpriteSplatter>();
        m_IsSpriteSplattingEnabled = true;
    }

    public void DisableSpriteSplatting() => m_IsSpriteSplattingEnabled = false;

    public bool IsSpriteSplattingEnabled() => m_IsSpriteSplattingEnabled;

    public void CreateSplatterWithColor(Vector3 t_SplatPosition, Color t_SplatColor, int t_SortingOrder)
    {
        if (!m_IsSpriteSplattingEnabled) return;
        HapticFeedbackController.Instance?.TapPeekVibrate();
        var angles = new Vector3(0, 0, random.NextSingle() * rotationVarient * 360f);
        var scale = splatSize * (1f - scaleVarient + random.NextSingle() * scaleVarient);
        if (splatPool?.PullPreloadedObject() is not { } splat)
        {
            Engine.Log.Error($"DecyleUsingSpriteMaskController on '{Name}': the splat pool gave no splat");
            return;
        }
        splat.Transform.Position = t_SplatPosition;
        splat.Transform.EulerAngles = angles;
        splat.Transform.LocalScale = Vector3.One * scale;
        if (splat.GetComponent<SpriteSplatter>() is not { } splatter)
        {
            Engine.Log.Error($"DecyleUsingSpriteMaskController on '{Name}': splat '{splat.Name}' has no SpriteSplatter");
            splatPool.PushPreloadedObject(splat, true);
            return;
        }
        splatter.ShowSplat(t_SplatColor, t_SortingOrder);
        m_ActiveSplatter.Add(splatter);
    }

    public void CreateSplatterWtthGradient(Vector3 t_SplatPosition, ColorGradient? t_SplatGradeint, int t_SortingOrder)
    {
        m_SplatGradient = t_SplatGradeint ?? defaultSplatGradient;
        CreateSplatterWithColor(t_SplatPosition, m_SplatGradient.Evaluate(random.NextSingle()), t_SortingOrder);
    }

    /// <summary>Hides the splats shown when it is called, one per frame in the order they came, each handed back to
    /// the pool (splats made meanwhile stay).</summary>
    public void HideAllSplat() => StartRoutine(HideOnePerFrame(m_ActiveSplatter.Count));

    public float GetDistanceFromTarget(Vector2 t_ObjectPosition)
    {
        var b = m_BackgroundTransform?.Position ?? Vector3.Zero;
        return m_MaxDistance > 0f ? Vector2.Distance(t_ObjectPosition, new Vector2(b.X, b.Y)) / m_MaxDistance : 0f;
    }

    private IEnumerator<Wait> HideOnePerFrame(int count)
    {
        for (var i = 0; i < count && m_ActiveSplatter.Count > 0; i++)
        {
            var splatter = m_ActiveSplatter[0];
            m_ActiveSplatter.RemoveAt(0);
            if (!splatter.IsDestroyed)
            {
                splatter.HideSplat();
                splatPool?.PushPreloadedObject(splatter.GameObject, splatter.animatorReference is not { Controller: not null });
            }
            yield return Wait.NextFrame;
        }
    }
}
