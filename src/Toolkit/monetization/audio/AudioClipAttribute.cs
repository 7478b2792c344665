using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>One row of the audio manager's clip table.</summary>
public sealed class AudioClipAttribute
{
    /// <summary>The row's name; set to the clip's own name when the manager prepares its table.</summary>
    public string name = "";

    /// <summary>The clip gets a source of its own, made when the manager starts.</summary>
    public bool usePreloadedAudioSource;

    /// <summary>Playback volume, 0 to 1.</summary>
    public float volumn = 1f;

    public AudioClip? audioClip;

    public bool IsMusic;

    /// <summary>A row with neither flag is made music when the manager prepares its table.</summary>
    public bool IsSoundFX;
}
