using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// A small rounded bubble over a character's head holding one <see cref="Expression"/>: <see cref="Show"/> pops it in
/// (its scale grows past full size and settles), it stays for a moment and then shrinks away, unless asked to stay
/// until <see cref="Hide"/>. A new expression asked for while one shows takes its place at once and pops again.
/// <para>
/// Each late frame it stands over <see cref="target"/> as <see cref="viewCamera"/> sees it: its tail's point
/// <see cref="headroom"/> above the highest point of the target's meshes (measured when an expression is shown, so a
/// tall hat counts), and never lower than <see cref="clearance"/> above the top of <see cref="keepClearOf"/> (a card
/// that must stay readable). It is not drawn while the camera is off, the point is behind it, or the target is gone
/// (a target destroyed ends the expression at once).
/// </para>
/// <para>
/// The bubble's object must lie in a canvas (directly under it or under a child that fills it); its look is built by
/// <see cref="Build"/>: <see cref="visual"/> (what pops, pivoted at the tail's point) with the body, the tail and the
/// <see cref="symbol"/> image. The pops are engine tweens tied to the bubble's own object, which stays active.
/// </para>
/// </summary>
public sealed class ExpressionBubble : Component
{
    /// <summary>The bubble's body, in reference units.</summary>
    public static readonly Vector2 BodySize = new(150f, 136f);

    /// <summary>The tail under the body, in reference units.</summary>
    public static readonly Vector2 TailSize = new(44f, 34f);

    /// <summary>How far the symbol reaches across the body, in reference units.</summary>
    public const float SymbolSize = 96f;

    /// <summary>The largest scale of the pop-in, before it settles at full size.</summary>
    public const float Overshoot = 1.18f;

    /// <summary>The camera the bubble's place is seen through.</summary>
    public Kerbside.Engine.Camera? viewCamera;

    /// <summary>The character the bubble stands over.</summary>
    public Transform? target;

    /// <summary>Metres between the top of the target's meshes and the tail's point.</summary>
    public float headroom = 0.12f;

    /// <summary>How long an expression stays, in seconds, unless <see cref="Show"/> is told otherwise.</summary>
    public float showSeconds = 1.6f;

    /// <summary>The pop-in and the shrinking away, in seconds.</summary>
    public float popSeconds = 0.24f;
    public float leaveSeconds = 0.18f;

    /// <summary>An element the bubble never covers: it is kept above its top (when that element is shown).</summary>
    public RectTransform? keepClearOf;

    /// <summary>Reference units between <see cref="keepClearOf"/>'s top and the tail's point.</summary>
    public float clearance = 12f;

    /// <summary>What pops (body, tail and symbol), pivoted at the tail's point.</summary>
    public RectTransform? visual;

    /// <summary>The image that holds the symbol.</summary>
    public Image? symbol;

    private RectTransform? m_Rect;
    private Sequence m_Pop;
    // The height of the target's top above its own place, measured when an expression is shown.
    private float m_Top;
    private Action<object?>? m_Done;

    /// <summary>When an expression starts showing.</summary>
    public event Action<Expression>? Shown;

    /// <summary>When an expression has gone (shrunk away, hidden, or its target gone).</summary>
    public event Action<Expression>? Left;

    /// <summary>The expression showing or popping, or null.</summary>
    public Expression? Current { get; private set; }

    public bool IsShowing => Current is not null;

    /// <summary>Whether the bubble was drawn at its last placement (showing, and its target in view).</summary>
    public bool IsVisible => visual is not null && visual.GameObject.ActiveSelf;

    protected override void Awake()
    {
        m_Rect = GetComponent<RectTransform>();
        if (m_Rect is not null)
        {
            m_Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
            m_Rect.Pivot = new Vector2(0.5f, 0f);
            m_Rect.SizeDelta = new Vector2(BodySize.X, BodySize.Y + TailSize.Y);
        }
        visual?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => m_Pop.Kill();

    /// <summary>
    /// Shows <paramref name="expression"/> for <paramref name="seconds"/> (the <see cref="showSeconds"/> when not
    /// given; <see cref="float.PositiveInfinity"/> stays until <see cref="Hide"/>), in place of whatever showed.
    /// </summary>
    public void Show(Expression expression, float? seconds = null)
    {
        var stay = seconds ?? showSeconds;
        if (float.IsNaN(stay) || stay < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A bubble shows for zero seconds or more (PositiveInfinity: until hidden).");
        if (visual is null || symbol is null)
            throw new InvalidOperationException($"Expression bubble '{Name}' has no look; build it with ExpressionBubble.Build.");
        var sprite = ExpressionSymbols.Of(expression);
        var replaced = Current;
        m_Pop.Kill();
        if (replaced is { } gone && gone != expression) Left?.Invoke(gone);
        Current = expression;
        symbol.Sprite = sprite;
        m_Top = target is null ? 0f : TopOf(target) - target.Position.Y;
        if (replaced != expression) Shown?.Invoke(expression);

        var t = visual.Transform;
        t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        var pop = Engine.Tweens.Sequence()
            .Append(t.TweenLocalScale(new Vector3(Overshoot, Overshoot, 1f), popSeconds * 0.65f))
            .Append(t.TweenLocalScale(Vector3.One, popSeconds * 0.35f).SetEase(Ease.InSine));
        if (float.IsFinite(stay))
        {
            pop.AppendInterval(stay)
                .Append(t.TweenLocalScale(new Vector3(0f, 0f, 1f), leaveSeconds).SetEase(Ease.InSine))
                .OnComplete(m_Done ??= static o => ((ExpressionBubble)o!).End(), this);
        }
        m_Pop = pop.SetTarget(GameObject);
        Place();
    }

    /// <summary>Shrinks the expression away now (nothing when none shows).</summary>
    public void Hide()
    {
        if (Current is null || visual is null) return;
        m_Pop.Kill();
        m_Pop = Engine.Tweens.Sequence()
            .Append(visual.Transform.TweenLocalScale(new Vector3(0f, 0f, 1f), leaveSeconds).SetEase(Ease.InSine))
            .OnComplete(m_Done ??= static o => ((ExpressionBubble)o!).End(), this)
            .SetTarget(GameObject);
    }

    /// <summary>Ends the expression at once, without shrinking.</summary>
    public void Clear()
    {
        m_Pop.Kill();
        End();
    }

    protected override void LateUpdate()
    {
        if (Current is not null) Place();
    }

    private void End()
    {
        var gone = Current;
        Current = null;
        visual?.GameObject.SetActive(false);
        if (gone is { } e) Left?.Invoke(e);
    }

    private void Place()
    {
        if (visual is null) return;
        if (target is null || target.GameObject.IsDestroyed)
        {
            Clear();
            return;
        }
        var shown = false;
        if (viewCamera is { IsActiveAndEnabled: true } camera && m_Rect?.Canvas is { } canvas)
        {
            var head = target.Position;
            head.Y += m_Top + headroom;
            var screen = camera.WorldToScreenPoint(head);
            if (screen.Z > camera.NearClip)
            {
                var scale = canvas.ScaleFactor;
                var at = new Vector2(screen.X, screen.Y);
                if (keepClearOf is not null && keepClearOf.GameObject.ActiveInHierarchy)
                {
                    var top = keepClearOf.ScreenRect.Max.Y + clearance * scale;
                    if (at.Y < top) at.Y = top;
                }
                m_Rect.AnchoredPosition = at / scale;
                shown = true;
            }
        }
        if (visual.GameObject.ActiveSelf != shown) visual.GameObject.SetActive(shown);
    }

    /// <summary>The height of the highest point of <paramref name="target"/>'s meshes (its own height when it has none).</summary>
    public static float TopOf(Transform? target)
    {
        if (target is null || target.GameObject.IsDestroyed) return 0f;
        var top = float.NegativeInfinity;
        foreach (var r in target.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                top = MathF.Max(top, Vector3.Transform(corner, m).Y);
            }
        }
        return float.IsFinite(top) ? top : target.Position.Y;
    }

    /// <summary>
    /// Makes a bubble under <paramref name="parent"/> (a canvas, or an element filling one): the bubble's object with
    /// its look (a white rounded body with a soft shadow, the tail, the symbol), hidden until an expression shows.
    /// </summary>
    public static ExpressionBubble Build(GameObject parent, string name, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var colour = tint ?? Color.White;
        var root = parent.CreateChild(name);
        root.AddComponent<RectTransform>();

        var look = root.CreateChild("Visual");
        var lookRect = look.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0f);
            r.SizeDelta = new Vector2(BodySize.X, BodySize.Y + TailSize.Y);
        });

        var body = look.CreateChild("Body");
        body.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, TailSize.Y - 2f);
            r.SizeDelta = BodySize;
        });
        body.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = 52f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(4f, -7f);
            i.ShadowColor = new Color(0f, 0f, 0f, 0.22f);
            i.RaycastTarget = false;
        });

        var tail = look.CreateChild("Tail");
        tail.AddComponent<RectTransform>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0f);
            r.SizeDelta = TailSize;
        });
        tail.AddComponent<Image>(i =>
        {
            i.Sprite = ExpressionSymbols.Tail;
            i.Color = colour;
            i.RaycastTarget = false;
        });

        var symbolObject = body.CreateChild("Symbol");
        symbolObject.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(SymbolSize, SymbolSize));
        var symbol = symbolObject.AddComponent<Image>(i => i.RaycastTarget = false);

        return root.AddComponent<ExpressionBubble>(b =>
        {
            b.visual = lookRect;
            b.symbol = symbol;
        });
    }
}
