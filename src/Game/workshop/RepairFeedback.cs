using System.Globalization;
using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// Says what a repair did as it is saved: over a solved game "Tuned up!" with the value it added ("+$500"), or
/// "+$0: already at full performance" on a car that was already there; after a body repair "Repaired!" and its
/// value ("+$350"). A card pops in, stays a moment and shrinks away, with a chime for each under the sound switch. It
/// listens to the workshop screen and decides nothing.
/// </summary>
public sealed class RepairFeedback : Component
{
    public const string TunedUpTitle = "Tuned up!";
    public const string RepairedTitle = "Repaired!";
    public const string AlreadyFullText = "+$0: already at full performance";

    /// <summary>The screen whose repairs are told (designer-set).</summary>
    public WorkshopUI? workshop;

    /// <summary>The card that pops (designer-set), its two lines, and the source its chimes play on.</summary>
    public GameObject? card;
    public Label? titleLabel;
    public Label? valueLabel;
    public AudioSource? source;

    /// <summary>How long the card stays, popping in and shrinking away included, in seconds.</summary>
    public float shownSeconds = 1.3f;

    private Action<RepairKind, int>? m_OnValueAdded;
    private int m_OwnLayer;
    private Sequence m_Pop;
    private Action<object?>? m_Hide;

    /// <summary>Each message shown, in order (tests read it).</summary>
    public List<string> told = new();

    /// <summary>The value line for a repair that added <paramref name="added"/>.</summary>
    public static string ValueText(RepairKind kind, int added) => added > 0
        ? "+$" + added.ToString(CultureInfo.InvariantCulture)
        : kind == RepairKind.PERFORMANCE ? AlreadyFullText : "+$0";

    protected override void Awake()
    {
        source ??= GetComponent<AudioSource>();
        m_OwnLayer = GameObject.Layer;
        card?.SetActive(false);
    }

    // A canvas is drawn only on a layer that an active camera renders: while a game is played its camera alone is on,
    // so the card's canvas takes the game's layer and goes back to its own once the game has closed.
    protected override void LateUpdate()
    {
        if (card is null || !card.ActiveSelf) return;
        int layer = m_OwnLayer;
        if (workshop?.minigames is { Playing: { } game } games && WorkshopMinigames.EntryOf(game) < games.minigameList.Count
            && games.minigameList[WorkshopMinigames.EntryOf(game)].minigameGO is { } root)
        {
            layer = root.Layer;
        }
        if (GameObject.Layer != layer) GameObject.Layer = layer;
    }

    protected override void OnEnable()
    {
        if (workshop is not null) workshop.ValueAdded += m_OnValueAdded ??= Tell;
    }

    protected override void OnDisable()
    {
        if (workshop is not null && m_OnValueAdded is not null) workshop.ValueAdded -= m_OnValueAdded;
    }

    protected override void OnDestroy() => m_Pop.Kill();

    private void Tell(RepairKind kind, int added)
    {
        string title = kind == RepairKind.PERFORMANCE ? TunedUpTitle : RepairedTitle;
        string value = ValueText(kind, added);
        told.Add(title + " " + value);
        if (titleLabel is not null) titleLabel.Text = title;
        if (valueLabel is not null) valueLabel.Text = value;
        AudioClip clip = added > 0 ? kind == RepairKind.PERFORMANCE ? WorkshopSounds.TunedUp : WorkshopSounds.ValueUp : WorkshopSounds.AlreadyTuned;
        if (source is { IsActiveAndEnabled: true }) source.PlayOneShot(clip);
        if (card is null) return;

        m_Pop.Kill();
        card.SetActive(true);
        LateUpdate();
        Transform t = card.Transform;
        t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        m_Pop = Engine.Tweens.Sequence()
            .Append(t.TweenLocalScale(new Vector3(1.08f, 1.08f, 1f), 0.16f))
            .Append(t.TweenLocalScale(Vector3.One, 0.08f).SetEase(Ease.InSine))
            .AppendInterval(System.Math.Max(shownSeconds - 0.4f, 0f))
            .Append(t.TweenLocalScale(new Vector3(0f, 0f, 1f), 0.16f).SetEase(Ease.InSine))
            .OnComplete(m_Hide ??= static o => ((RepairFeedback)o!).card?.SetActive(false), this)
            .SetTarget(GameObject);
    }
}
