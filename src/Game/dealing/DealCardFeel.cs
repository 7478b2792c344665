using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// How the deal's card feels under the finger: while a deal is open it follows the finger a little; a deciding swipe
/// sends a copy of the card flying off in the swipe's direction while the real one gives way to the stamp; a swipe
/// the deal ignores gives the card a small shake. Presentation only: it reads the dealing screen and never decides.
/// </summary>
public sealed class DealCardFeel : Component
{
    /// <summary>The holder of the seller's and buyer's cards (designer-set).</summary>
    public RectTransform? cardHolder;

    /// <summary>The card that flies off (designer-set), with its caption.</summary>
    public RectTransform? flyer;
    public Label? flyerCaption;

    /// <summary>Share of the finger's travel the card follows, and the most it moves (reference units).</summary>
    public float follow = 0.3f;
    public float maxOffset = 90f;

    public float flySeconds = 0.45f;
    public float flyDistance = 1500f;

    private UIManager? m_Screen;
    private Vector2 m_Rest;
    private Action<Dir>? m_OnDecision;
    private Action<Dir>? m_OnIgnored;
    private Tween m_Return;
    private Sequence m_Shake;
    private Tween m_Fly;

    protected override void Awake()
    {
        m_OnDecision = OnDecision;
        m_OnIgnored = OnIgnored;
        if (cardHolder is not null)
        {
            m_Rest = cardHolder.AnchoredPosition;
        }
        flyer?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_Screen = UIManager.Instance;
        if (m_Screen is not null)
        {
            m_Screen.DecisionTaken += m_OnDecision;
            m_Screen.SwipeIgnored += m_OnIgnored;
        }
    }

    protected override void OnDisable()
    {
        if (m_Screen is not null)
        {
            m_Screen.DecisionTaken -= m_OnDecision;
            m_Screen.SwipeIgnored -= m_OnIgnored;
            m_Screen = null;
        }
    }

    protected override void Update()
    {
        if (cardHolder is null || m_Screen is null || m_Shake.IsActive)
        {
            return;
        }
        PointerInput pointer = Engine.Pointer;
        bool dealOpen = m_Screen.swipePanel is { ActiveInHierarchy: true } && !m_Screen.isAlreadySwiped;
        if (dealOpen && pointer.IsHeld)
        {
            m_Return.Kill();
            float scale = cardHolder.Canvas?.ScaleFactor ?? 1f;
            Vector2 travel = (pointer.Position - pointer.PressPosition) / scale * follow;
            travel = Vector2.Clamp(travel, new Vector2(-maxOffset), new Vector2(maxOffset));
            cardHolder.AnchoredPosition = m_Rest + travel;
        }
        else if (pointer.WentUp || !dealOpen)
        {
            if (!m_Return.IsActive && cardHolder.AnchoredPosition != m_Rest)
            {
                m_Return = cardHolder.TweenAnchoredPosition(m_Rest, 0.18f);
            }
        }
    }

    private void OnDecision(Dir dir)
    {
        if (flyer is null || cardHolder is null || m_Screen is null)
        {
            return;
        }
        m_Fly.Kill();
        if (flyerCaption is not null)
        {
            flyerCaption.Text = CDGameplay.Instance is { isBuyer: true }
                ? "BUYER"
                : m_Screen.carType?.Text ?? "";
        }
        flyer.AnchoredPosition = cardHolder.AnchoredPosition;
        flyer.GameObject.SetActive(true);
        Vector2 away = dir switch
        {
            Dir.LEFT => new Vector2(-1, 0.15f),
            Dir.RIGHT => new Vector2(1, 0.15f),
            _ => new Vector2(0, 1),
        };
        m_Fly = flyer.TweenAnchoredPosition(flyer.AnchoredPosition + away * flyDistance, flySeconds)
            .SetEase(Ease.InSine)
            .OnComplete(static o => ((GameObject)o!).SetActive(false), flyer.GameObject);
        cardHolder.AnchoredPosition = m_Rest;
    }

    private void OnIgnored(Dir dir)
    {
        if (cardHolder is null || m_Shake.IsActive)
        {
            return;
        }
        m_Return.Kill();
        cardHolder.AnchoredPosition = m_Rest;
        m_Shake = Engine.Tweens.Sequence()
            .Append(cardHolder.TweenAnchoredPositionX(m_Rest.X + 26, 0.05f))
            .Append(cardHolder.TweenAnchoredPositionX(m_Rest.X - 22, 0.08f))
            .Append(cardHolder.TweenAnchoredPositionX(m_Rest.X + 14, 0.07f))
            .Append(cardHolder.TweenAnchoredPositionX(m_Rest.X, 0.06f))
            .SetTarget(cardHolder.GameObject);
    }
}
