using com.brindlecove.GameplayService;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// The dealership's background music: the front's loop while the front shows and the workshop's while the workshop
/// does, crossfading over <see cref="fadeSeconds"/> when the view changes, and ducked to <see cref="duckedLevel"/>
/// while a minigame plays. It decides nothing: it reads which view shows and whether a minigame plays, once a frame.
/// </summary>
/// <remarks>
/// The loops are rendered on a worker thread, asked for only once the first frame has been drawn, so that they never
/// hold it up; each fades in when it is ready. They play through the audio manager as music rows with sources of their
/// own, so the music switch ("GAME_MUSIC_CONTROLLER") stops them; while it is off nothing is rendered, and once it is on
/// again the music fades in from the start. A loop that has faded out is paused, and picks up where it was when its
/// view comes back. A loop that fails to render is logged once; the game goes on without it.
/// </remarks>
public sealed class DealershipMusic : Component
{
    /// <summary>The workshop camera's object: while it is active the workshop shows (designer-set).</summary>
    public GameObject? workshopView;

    /// <summary>The workshop's minigames; the music ducks while one plays (designer-set).</summary>
    public WorkshopMinigames? minigames;

    /// <summary>The music's volume at full level, 0..1.</summary>
    public float volume = 0.5f;

    /// <summary>The share of the volume left while a minigame plays.</summary>
    public float duckedLevel = 0.35f;

    /// <summary>Seconds of a fade from silence to full (real time: a paused game still fades).</summary>
    public float fadeSeconds = 1.2f;

    /// <summary>Where the loops come from (designer-set; the game's soundtrack by default). Asked once each.</summary>
    public Func<Task<AudioClip>> frontLoop = static () => Soundtrack.Front;
    public Func<Task<AudioClip>> workshopLoop = static () => Soundtrack.Workshop;

    private readonly Loop m_Front = new();
    private readonly Loop m_Workshop = new();
    private AudioManager? m_Audio;
    private bool m_FirstFrameDrawn;

    /// <summary>The front's loop once it is in the audio manager's table.</summary>
    public AudioClip? FrontClip => m_Front.Clip;

    public AudioClip? WorkshopClip => m_Workshop.Clip;

    /// <summary>The level of each loop, 0 (silent) to 1 (the full <see cref="volume"/>).</summary>
    public float FrontLevel => m_Front.Level;

    public float WorkshopLevel => m_Workshop.Level;

    /// <summary>The sources the loops play on, once they are in the audio manager.</summary>
    public AudioSource? FrontSource => m_Front.Source;

    public AudioSource? WorkshopSource => m_Workshop.Source;

    /// <summary>The share of the volume the music is heading for now: 1, or <see cref="duckedLevel"/> while a minigame plays.</summary>
    public float Duck => minigames is { Playing: not null } ? duckedLevel : 1f;

    protected override void Update()
    {
        // The first call comes before the first frame is drawn; the loops are asked for from the next.
        if (!m_FirstFrameDrawn)
        {
            m_FirstFrameDrawn = true;
            return;
        }
        AudioManager? audio = AudioManager.Instance;
        if (audio is null)
        {
            return;
        }
        if (!ReferenceEquals(audio, m_Audio))
        {
            m_Audio = audio;
            m_Front.Source = null;
            m_Workshop.Source = null;
        }
        if (!audio.IsMusicEnabled())
        {
            // Switching music off stopped the sources; the music starts again from silence when it is back on.
            m_Front.Level = 0;
            m_Workshop.Level = 0;
            return;
        }
        bool workshopShows = workshopView is { ActiveInHierarchy: true };
        float step = fadeSeconds > 0 ? Engine.Time.UnscaledDeltaTime / fadeSeconds : 1f;
        float duck = Duck;
        Advance(audio, m_Front, frontLoop, workshopShows ? 0 : duck, step);
        Advance(audio, m_Workshop, workshopLoop, workshopShows ? duck : 0, step);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene takes its music along; the audio manager itself stays for the next scene.
        if (m_Front.Source is { IsDestroyed: false } front)
        {
            front.Stop();
        }
        if (m_Workshop.Source is { IsDestroyed: false } workshop)
        {
            workshop.Stop();
        }
    }

    private void Advance(AudioManager audio, Loop loop, Func<Task<AudioClip>> make, float target, float step)
    {
        if (!Ready(audio, loop, make))
        {
            return;
        }
        AudioSource source = loop.Source!;
        loop.Level = MoveTowards(loop.Level, target, step);
        if (loop.Level > 0)
        {
            if (source.IsPaused)
            {
                source.UnPause();
            }
            else if (!source.IsPlaying)
            {
                audio.PlaySound(loop.Clip!, true);
            }
        }
        float wanted = volume * loop.Level;
        if (source.Volume != wanted)
        {
            source.Volume = Math.Clamp(wanted, 0f, 1f);
        }
        if (loop.Level == 0 && source.IsPlaying)
        {
            source.Pause();
        }
    }

    // Whether the loop is rendered and has its source in the audio manager; starts and collects the render.
    private bool Ready(AudioManager audio, Loop loop, Func<Task<AudioClip>> make)
    {
        if (loop.Source is { IsDestroyed: false })
        {
            return true;
        }
        if (loop.Failed)
        {
            return false;
        }
        loop.Render ??= make();
        if (loop.Render.IsFaulted || loop.Render.IsCanceled)
        {
            loop.Failed = true;
            Engine.Log.Error($"The music could not be made ({loop.Render.Exception?.GetBaseException().Message ?? "cancelled"}); the game goes on without it.");
            return false;
        }
        if (!loop.Render.IsCompletedSuccessfully)
        {
            return false;
        }
        AudioClip clip = loop.Render.Result;
        loop.Clip = clip;
        audio.AddClip(new AudioClipAttribute { audioClip = clip, IsMusic = true, usePreloadedAudioSource = true, volumn = 0f });
        for (int i = 0; i < audio.PreloadedSourceCount; i++)
        {
            if (ReferenceEquals(audio.Sources[i].audioSourceReference.Clip, clip))
            {
                loop.Source = audio.Sources[i].audioSourceReference;
                loop.Level = 0;
                return true;
            }
        }
        loop.Failed = true;
        Engine.Log.Error($"The audio manager has no source for '{clip.Name}'; the game goes on without it.");
        return false;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? Math.Min(to, from + step) : Math.Max(to, from - step);

    private sealed class Loop
    {
        public Task<AudioClip>? Render;
        public AudioClip? Clip;
        public AudioSource? Source;
        public float Level;
        public bool Failed;
    }
}
