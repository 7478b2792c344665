using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>
/// Plays named clips from a table set in the scene, honouring two persistent switches, music and sound effects
/// ("GAME_MUSIC_CONTROLLER" and "GAME_SOUNDFX_CONTROLLER", 1 when off). Rows marked preloaded get a source of their
/// own at start; the others play on a pool of sources that grows when every pool source is busy and is trimmed by a
/// periodic life-cycle check, one source per pass. Sounds go to the engine's audio device (silent where there is
/// none). A scene singleton that survives scene loads.
/// </summary>
/// <remarks>
/// Rows without a clip are skipped with a log line. A clip made after the start (music rendered in the background)
/// joins the table through <see cref="AddClip"/>. The manager's sources ignore the engine's mute
/// (<see cref="AudioSource.IgnoreEngineMute"/>): they answer the two switches here, so a game that mutes the engine
/// for its own effects does not silence the music with them. The life-cycle check keeps a looping pool source while the
/// switch of its own row's kind is on (a looping effect is not removed because music is off). The check period is at
/// least <see cref="MinLifeCycleCheckDuration"/>, so a period of 0 cannot spin.
/// </remarks>
public sealed class AudioManager : Component
{
    public const string MusicKey = "GAME_MUSIC_CONTROLLER";
    public const string SoundFXKey = "GAME_SOUNDFX_CONTROLLER";
    public const float MinLifeCycleCheckDuration = 0.1f;
    public const float MaxLifeCycleCheckDuration = 60f;

    public readonly string IS_GAME_MUSIC_DISABLED = MusicKey;
    public readonly string IS_GAME_SOUNDFX_DISABLED = SoundFXKey;

    /// <summary>Period of the life-cycle check, seconds (kept within its range).</summary>
    public float lifeCycleCheckDuration = 5f;

    /// <summary>The clip table.</summary>
    public AudioClipAttribute[] audio = [];

    private readonly List<AudioSourceAttribute> m_AudioSourceList = new();
    private int m_NumberOfPreloadedAudio;
    private bool m_RunASLCController;
    private RoutineHandle m_LifeCycle;

    /// <summary>The live manager of the running engine, or null.</summary>
    public static AudioManager? Instance => Singleton<AudioManager>.Current;

    /// <summary>Whether music is on in a preference store (for code that plays sound without a manager).</summary>
    public static bool IsMusicEnabledIn(IPreferenceStore prefs) => prefs.GetInt(MusicKey, 0) == 0;

    /// <summary>Whether sound effects are on in a preference store.</summary>
    public static bool IsSoundFXEnabledIn(IPreferenceStore prefs) => prefs.GetInt(SoundFXKey, 0) == 0;

    // The store the switches live in.
    private IPreferenceStore Prefs => ToolkitContext.Of(Engine).Preferences;

    /// <summary>All sources, preloaded first.</summary>
    public int AudioSourceCount => m_AudioSourceList.Count;

    /// <summary>Sources of the pool (not preloaded).</summary>
    public int PooledSourceCount => m_AudioSourceList.Count - m_NumberOfPreloadedAudio;

    public int PreloadedSourceCount => m_NumberOfPreloadedAudio;

    /// <summary>The sources (for tests and the gallery).</summary>
    public IReadOnlyList<AudioSourceAttribute> Sources => m_AudioSourceList;

    /// <summary>The check period in use.</summary>
    public float CheckPeriod =>
        float.IsFinite(lifeCycleCheckDuration)
            ? System.Math.Clamp(lifeCycleCheckDuration, MinLifeCycleCheckDuration, MaxLifeCycleCheckDuration)
            : MinLifeCycleCheckDuration;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        if (CheckPeriod != lifeCycleCheckDuration)
            Engine.Log.Warning($"AudioManager: life-cycle check period {lifeCycleCheckDuration} s is outside " +
                               $"{MinLifeCycleCheckDuration}..{MaxLifeCycleCheckDuration} s; {CheckPeriod} s is used");
        Prepare();
        StartASLCController();
    }

    private void Prepare()
    {
        audio ??= [];
        for (var i = 0; i < audio.Length; i++)
        {
            var row = audio[i];
            if (row?.audioClip is null)
            {
                Engine.Log.Warning($"AudioManager: row {i} ('{row?.name}') has no clip and is skipped");
                continue;
            }
            row.name = row.audioClip.Name;
            if (!row.IsMusic && !row.IsSoundFX) row.IsMusic = true;
        }
        foreach (var row in audio)
        {
            if (row?.audioClip is null || !row.usePreloadedAudioSource) continue;
            NewSource(row, 0);
            m_NumberOfPreloadedAudio++;
        }
    }

    /// <summary>
    /// Adds a row after the start, prepared as the start prepares the table's rows (named after its clip, made music
    /// when neither flag is set, a source of its own when preloaded, placed after the other preloaded sources). A row
    /// whose clip the table already holds is not added again; answers whether it was added.
    /// </summary>
    public bool AddClip(AudioClipAttribute row)
    {
        if (row?.audioClip is null)
        {
            Engine.Log.Warning($"AudioManager: the row '{row?.name}' to add has no clip and is skipped");
            return false;
        }
        if (RowOf(row.audioClip) is not null) return false;
        row.name = row.audioClip.Name;
        if (!row.IsMusic && !row.IsSoundFX) row.IsMusic = true;
        audio = [.. audio ?? [], row];
        if (row.usePreloadedAudioSource)
        {
            var entry = NewSource(row, 0);
            // Preloaded sources stay at the head of the list, ahead of the pool.
            m_AudioSourceList.RemoveAt(m_AudioSourceList.Count - 1);
            m_AudioSourceList.Insert(m_NumberOfPreloadedAudio, entry);
            m_NumberOfPreloadedAudio++;
        }
        return true;
    }

    public void PlaySound(string name) => PlaySound(name, false);

    public void PlaySound(AudioClip clip) => PlaySound(clip, false);

    public void PlaySound(AudioClip clip, bool loop)
    {
        if (clip is null)
        {
            Engine.Log.Error("AudioManager: PlaySound was given no clip");
            return;
        }
        PlaySound(clip.Name, loop);
    }

    public void PlaySound(string name, bool loop)
    {
        var row = FindRow(name, out _);
        if (row is null)
        {
            Engine.Log.Error(NotAddedError(name));
            return;
        }
        if (!IsAllowed(row)) return;

        if (row.usePreloadedAudioSource)
        {
            for (var i = 0; i < m_NumberOfPreloadedAudio; i++)
            {
                var s = m_AudioSourceList[i].audioSourceReference;
                if (!ReferenceEquals(s.Clip, row.audioClip)) continue;
                s.Loop = loop;
                s.Play();
                return;
            }
            return;
        }

        AudioSourceAttribute? free = null;
        for (var i = m_NumberOfPreloadedAudio; i < m_AudioSourceList.Count; i++)
        {
            if (m_AudioSourceList[i].audioSourceReference.IsPlaying) continue;
            free = m_AudioSourceList[i];
            break;
        }
        free ??= NewSource(row, 0);
        var source = free.audioSourceReference;
        free.autoDestructTime = Engine.Time.Time + row.audioClip!.Length + CheckPeriod / 3;
        source.Clip = row.audioClip;
        source.Volume = Volume(row);
        source.Loop = loop;
        source.Play();
    }

    public void StopSound(AudioClip clip)
    {
        if (clip is null)
        {
            Engine.Log.Error("AudioManager: StopSound was given no clip");
            return;
        }
        StopSound(clip.Name);
    }

    public void StopSound(string name)
    {
        if (FindRow(name, out _) is null)
        {
            Engine.Log.Error(NotAddedError(name));
            return;
        }
        foreach (var s in m_AudioSourceList)
        {
            var source = s.audioSourceReference;
            if (source.Clip is null || source.Clip.Name != name) continue;
            source.Stop();
            source.Loop = false;
        }
    }

    public bool IsMusicEnabled() => IsMusicEnabledIn(Prefs);

    public bool IsSoundFXEnabled() => IsSoundFXEnabledIn(Prefs);

    public void EnableMusic() => Prefs.SetInt(MusicKey, 0);

    public void EnableSoundFX() => Prefs.SetInt(SoundFXKey, 0);

    public void DisableMusic()
    {
        Prefs.SetInt(MusicKey, 1);
        for (var i = 0; i < m_AudioSourceList.Count; i++)
        {
            var s = m_AudioSourceList[i];
            if (RowOf(s.audioSourceReference.Clip) is not { IsMusic: true } row) continue;
            s.audioSourceReference.Stop();
            if (!row.usePreloadedAudioSource && i >= m_NumberOfPreloadedAudio) s.autoDestructTime = Engine.Time.Time;
        }
    }

    public void DisableSoundFX()
    {
        Prefs.SetInt(SoundFXKey, 1);
        foreach (var s in m_AudioSourceList)
            if (RowOf(s.audioSourceReference.Clip) is { IsSoundFX: true }) s.audioSourceReference.Stop();
    }

    /// <summary>The row is music and music is on, or a sound effect and effects are on.</summary>
    public bool IsPlayingSoundAllowed(string name)
    {
        var index = GetAudioClipIndex(name);
        return index >= 0 && IsAllowed(audio[index]);
    }

    /// <summary>Index of the first row whose clip has that name, else −1 (logged).</summary>
    public int GetAudioClipIndex(string name)
    {
        for (var i = 0; i < audio.Length; i++)
            if (audio[i]?.audioClip is { } clip && clip.Name == name) return i;
        Engine.Log.Error("Invalid AudioClip name : " + name);
        return -1;
    }

    public bool IsSoundAlreadyPlayingInAnyAudioSource(AudioClip clip)
    {
        if (clip is null || RowOf(clip) is null)
        {
            Engine.Log.Error("Invalid AudioSource");
            return false;
        }
        foreach (var s in m_AudioSourceList)
            if (ReferenceEquals(s.audioSourceReference.Clip, clip)) return true;
        return false;
    }

    public void StartASLCController()
    {
        m_RunASLCController = true;
        if (!Engine.Routines.IsRunning(m_LifeCycle)) m_LifeCycle = StartRoutine(LifeCycleCheck());
    }

    public void StopASLCController() => m_RunASLCController = false;

    private IEnumerator<Wait> LifeCycleCheck()
    {
        yield return Wait.ForSeconds(CheckPeriod);
        while (m_RunASLCController)
        {
            var now = Engine.Time.Time;
            for (var i = m_NumberOfPreloadedAudio; i < m_AudioSourceList.Count; i++)
            {
                var s = m_AudioSourceList[i];
                if (s.autoDestructTime > now) continue;
                var source = s.audioSourceReference;
                if (source.Loop && RowOf(source.Clip) is { } row && IsAllowed(row))
                {
                    s.autoDestructTime = now + row.audioClip!.Length + CheckPeriod / 3;
                    continue;
                }
                m_AudioSourceList.RemoveAt(i);
                s.audioSourceObject.Destroy();
                break;
            }
            yield return Wait.ForSeconds(CheckPeriod);
        }
    }

    private AudioSourceAttribute NewSource(AudioClipAttribute row, double autoDestructTime)
    {
        var o = GameObject.CreateChild("Audio Source (" + m_AudioSourceList.Count + ")");
        var source = o.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.IgnoreEngineMute = true;
            s.Clip = row.audioClip;
            s.Volume = Volume(row);
        });
        var entry = new AudioSourceAttribute { audioSourceObject = o, audioSourceReference = source, autoDestructTime = autoDestructTime };
        m_AudioSourceList.Add(entry);
        return entry;
    }

    private bool IsAllowed(AudioClipAttribute row) =>
        (row.IsMusic && IsMusicEnabled()) || (row.IsSoundFX && IsSoundFXEnabled());

    private AudioClipAttribute? FindRow(string name, out int index)
    {
        for (index = 0; index < audio.Length; index++)
            if (audio[index] is { audioClip: not null } row && row.name == name) return row;
        index = -1;
        // Say which name was asked for, as the index lookup does.
        Engine.Log.Error("Invalid AudioClip name : " + name);
        return null;
    }

    private AudioClipAttribute? RowOf(AudioClip? clip)
    {
        if (clip is null) return null;
        foreach (var row in audio)
            if (row is not null && ReferenceEquals(row.audioClip, clip)) return row;
        return null;
    }

    private static float Volume(AudioClipAttribute row) =>
        float.IsNaN(row.volumn) ? 1f : System.Math.Clamp(row.volumn, 0f, 1f);

    private static string NotAddedError(string name) =>
        name + " : The following sound clip wasn't added to AudioManager, please add it to audio manager";
}
