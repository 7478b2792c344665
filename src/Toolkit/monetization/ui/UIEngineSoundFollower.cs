using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.UI;

/// <summary>
/// Keeps the engine's master mute in step with the persistent switches, for games that play their sounds on plain
/// sources rather than through the audio manager: the engine is muted while sound effects are off (and, when
/// <see cref="followMusic"/> is set, while music is off too).
/// </summary>
public sealed class UIEngineSoundFollower : Component
{
    public bool followMusic;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    protected override void OnDestroy() => Engine.AudioMuted = false;

    private void Apply()
    {
        var prefs = ToolkitContext.Of(Engine).Preferences;
        var muted = !AudioManager.IsSoundFXEnabledIn(prefs) || (followMusic && !AudioManager.IsMusicEnabledIn(prefs));
        if (Engine.AudioMuted != muted) Engine.AudioMuted = muted;
    }
}
