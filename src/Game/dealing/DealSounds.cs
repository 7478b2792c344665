using Kerbside.Engine;

/// <summary>
/// Short synthesised sounds of the front: a whoosh for a deciding swipe, a thump for a stamp, a jingle when coins
/// move, the car door as a seller's car opens it, and a siren when the police are called. It listens to the dealing
/// screen, the coin store and the level states; it decides nothing.
/// </summary>
public sealed class DealSounds : BaseCarDealerBehaviour
{
    /// <summary>The source the sounds play on (designer-set; the component's own object when none).</summary>
    public AudioSource? source;

    /// <summary>When a seller's car opens its door after its entry starts, and after it is sent away (seconds).</summary>
    public float arrivalDoorAt = 3.5f;
    public float leavingDoorAt = 4.8f;

    public static AudioClip SwipeClip { get; } = AudioClipSynth.Noise("swipe", 0.22f, new Envelope(0.04f, 0.18f, 0f, 0f), brightness: 0.6f, gain: 0.35f);

    public static AudioClip StampClip { get; } = AudioClipSynth.Mix("stamp",
        AudioClipSynth.Sweep("stamp body", 180, 60, 0.18f, Envelope.Hit(0.18f), Waveform.Sine, 0.7f),
        AudioClipSynth.Noise("stamp slap", 0.06f, Envelope.Hit(0.06f), brightness: 0.3f, gain: 0.4f));

    public static AudioClip CoinsClip { get; } = AudioClipSynth.Concat("coins",
        AudioClipSynth.Tone("coin 1", 988, 0.07f, Envelope.Hit(0.07f), Waveform.Square, 0.22f),
        AudioClipSynth.Tone("coin 2", 1319, 0.22f, Envelope.Hit(0.22f), Waveform.Square, 0.22f));

    public static AudioClip DoorClip { get; } = AudioClipSynth.Concat("door",
        AudioClipSynth.Noise("latch", 0.05f, Envelope.Hit(0.05f), brightness: 0.8f, gain: 0.35f),
        AudioClipSynth.Sweep("swing", 220, 140, 0.16f, Envelope.Hit(0.16f), Waveform.Triangle, 0.4f));

    public static AudioClip SirenClip { get; } = AudioClipSynth.Concat("siren",
        AudioClipSynth.Sweep("siren up", 650, 950, 0.45f, Envelope.Flat, Waveform.Triangle, 0.3f),
        AudioClipSynth.Sweep("siren down", 950, 650, 0.45f, Envelope.Flat, Waveform.Triangle, 0.3f),
        AudioClipSynth.Sweep("siren up 2", 650, 950, 0.45f, Envelope.Flat, Waveform.Triangle, 0.3f),
        AudioClipSynth.Sweep("siren down 2", 950, 650, 0.45f, new Envelope(0f, 0f, 1f, 0.2f), Waveform.Triangle, 0.3f));

    /// <summary>How many sounds have been asked for, by clip (tests read it; the headless host plays nothing).</summary>
    public Dictionary<AudioClip, int> played = new();

    private UIManager? m_Screen;
    private Action<Dir>? m_OnDecision;
    private Action<bool>? m_OnStamp;
    private Action? m_OnCoins;

    protected override void OnEnable()
    {
        base.OnEnable();
        source ??= GetComponent<AudioSource>();
        m_OnDecision ??= OnDecision;
        m_OnStamp ??= OnStamp;
        m_OnCoins ??= OnCoins;
        m_Screen = UIManager.Instance;
        if (m_Screen is not null)
        {
            m_Screen.DecisionTaken += m_OnDecision;
            m_Screen.StampShown += m_OnStamp;
        }
        BasicCoinTracker.CoinStoreOf(Engine).AddListner_BalanceChanged(CurrencyType.COIN, m_OnCoins);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Screen is not null)
        {
            m_Screen.DecisionTaken -= m_OnDecision;
            m_Screen.StampShown -= m_OnStamp;
            m_Screen = null;
        }
        BasicCoinTracker.CoinStoreOf(Engine).RemoveListner_BalanceChanged(CurrencyType.COIN, m_OnCoins!);
    }

    public override void OnLevelStarting()
    {
        if (CDGameplay.Instance is { isBuyer: false, carEnter: not null })
        {
            StartRoutine(PlayLater(DoorClip, arrivalDoorAt));
        }
    }

    private void OnDecision(Dir dir)
    {
        Play(SwipeClip);
        if (dir == Dir.UP)
        {
            StartRoutine(PlayLater(SirenClip, 0.8f));
        }
        else if (dir == Dir.LEFT && CDGameplay.Instance is { isBuyer: false, carEnter: not null })
        {
            StartRoutine(PlayLater(DoorClip, leavingDoorAt));
        }
    }

    private void OnStamp(bool accepted) => Play(StampClip);

    private void OnCoins() => Play(CoinsClip);

    private IEnumerator<Wait> PlayLater(AudioClip clip, float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        Play(clip);
    }

    private void Play(AudioClip clip)
    {
        played[clip] = played.GetValueOrDefault(clip) + 1;
        source?.PlayOneShot(clip);
    }
}
