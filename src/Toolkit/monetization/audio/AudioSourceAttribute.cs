using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>One source of the audio manager: the preloaded ones first, then the pool.</summary>
public sealed class AudioSourceAttribute
{
    public GameObject audioSourceObject = null!;
    public AudioSource audioSourceReference = null!;

    /// <summary>Game time after which a pool source may be removed by the life-cycle check.</summary>
    public double autoDestructTime;
}
