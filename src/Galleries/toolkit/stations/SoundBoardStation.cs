/*
 * Puts an AudioManager behind a set of buttons and switches and displays its source counts live.
 * Build creates the manager with its sound table, then wires the controls; every sound button goes
 * through Play, which asks whether the sound's switch allows it before starting it. The two
 * switches take their first position from the manager and write back through its enable and
 * disable methods. The counter label pulls its numbers from the manager through a callback, so no
 * handler has to update it.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;

/// <summary>
/// Sound board: the audio manager with the toolkit's synthesized sounds (effects on the pool, the jingle on its own
/// preloaded source), the two persistent switches, and the number of sources, which grows with overlapping plays and
/// shrinks again as the life-cycle check trims finished ones.
/// </summary>
public sealed class SoundBoardStation : ToolkitStation
{
    private Button[]? m_Effects;
    private Button[]? m_Loops;
    private ToolkitSwitch? m_Music;
    private ToolkitSwitch? m_SoundFX;

    public override string Title => "Sound board";

    public override string About =>
        "The AudioManager plays named clips made in code. Music and sound effects are switched apart and kept under " +
        "GAME_MUSIC_CONTROLLER and GAME_SOUNDFX_CONTROLLER. Press quickly: overlapping plays take more pool sources.";

    public AudioManager? Audio { get; private set; }

    public override void Build(StationKit kit)
    {
        Audio = kit.World.CreateChild("AudioManager").AddComponent<AudioManager>(a =>
        {
            a.audio = ToolkitSounds.Table();
            // Seconds between the manager's life-cycle checks. A finished pool source can stay in
            // the count until the next check, so the total falls a little after the sound ends.
            a.lifeCycleCheckDuration = 1.5f;
        });
        var audio = Audio;

        var counts = kit.Panel("Sources", 150);
        ToolkitUi.Text(counts, "Caption", "AUDIO SOURCES", 30, ToolkitUi.Muted, new Vector2(0, 42), new Vector2(600, 44));
        var count = ToolkitUi.Text(counts, "Count", "", 44, ToolkitUi.Ink, new Vector2(0, -18), new Vector2(940, 80));
        counts.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = count;
            l.text = () =>
            {
                // Counted from the sources themselves, so this number drops as soon as a clip
                // ends, while the source totals beside it wait for the trim.
                var playing = audio.Sources.Count(s => s.audioSourceReference.IsPlaying);
                return $"{audio.AudioSourceCount} ({audio.PreloadedSourceCount} preloaded, {audio.PooledSourceCount} pool) · {playing} playing";
            };
        });

        m_Effects = kit.Buttons(
            ("Coin", () => Play(kit, "Coin")),
            ("Swipe", () => Play(kit, "Swipe")),
            ("Stamp", () => Play(kit, "Stamp")),
            ("Jingle", () => Play(kit, "Jingle")));
        // Both loops use the same Play path as the effects, only with loop set. A looping clip
        // does not end by itself, so the third button stops each one by its name.
        m_Loops = kit.Buttons(
            ("Engine loop", () => Play(kit, "EngineHum", loop: true)),
            ("Theme loop", () => Play(kit, "Theme", loop: true)),
            ("Stop loops", () =>
            {
                audio.StopSound("EngineHum");
                audio.StopSound("Theme");
                kit.Log("StopSound(\"EngineHum\"), StopSound(\"Theme\")");
            }));
        // Starts from the manager's state rather than a fixed "on", so a choice kept from an
        // earlier visit is shown correctly.
        m_Music = kit.Switch("Music", audio.IsMusicEnabled(), on =>
        {
            if (on) audio.EnableMusic();
            else audio.DisableMusic();
            // Logged after the call, so the value shown is the one the manager has just stored,
            // not the one it replaced.
            kit.Log($"{(on ? "EnableMusic" : "DisableMusic")}(): {AudioManager.MusicKey} = {kit.Preferences.GetInt(AudioManager.MusicKey)}");
        });
        m_SoundFX = kit.Switch("Sound effects", audio.IsSoundFXEnabled(), on =>
        {
            if (on) audio.EnableSoundFX();
            else audio.DisableSoundFX();
            kit.Log($"{(on ? "EnableSoundFX" : "DisableSoundFX")}(): {AudioManager.SoundFXKey} = {kit.Preferences.GetInt(AudioManager.SoundFXKey)}");
        });
        // Decided once while building: with a NullAudioDevice the board still works and the counts
        // still move, so the label explains the silence.
        kit.Label(kit.Engine.Audio is NullAudioDevice ? "No sound device here: the sounds play silently, on time." : $"Playing on '{kit.Engine.Audio.Name}'.",
            30, ToolkitUi.Muted, 60);
    }

    /// <summary>
    /// Starts a sound by its table name, or logs that its switch is off and leaves without calling
    /// PlaySound. The check comes first so that the log can tell a refused sound from a started
    /// one. Build must have set Audio.
    /// </summary>
    private void Play(StationKit kit, string name, bool loop = false)
    {
        var audio = Audio!;
        if (!audio.IsPlayingSoundAllowed(name))
        {
            kit.Log($"PlaySound(\"{name}\"): its switch is off");
            return;
        }
        audio.PlaySound(name, loop);
        kit.Log($"PlaySound(\"{name}\"{(loop ? ", loop" : "")})");
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Two quick taps on the same effect make its plays overlap, so the second needs a source
        // of its own.
        yield return StationKit.Tap(m_Effects![0], 8);
        yield return StationKit.Tap(m_Effects![0], 8);
        yield return StationKit.Tap(m_Effects![1], 8);
        yield return StationKit.Tap(m_Effects![2], 30);
        yield return StationKit.Tap(m_Effects![3], 30);
        yield return StationKit.Tap(m_Loops![0], 30);
        yield return StationKit.Tap(m_Loops![1], 60);
        // When the music starts enabled, this turns it off, the Theme tap after it is refused, and
        // the next switch tap turns it on again. The sound effects switch and Coin then repeat the
        // pattern.
        yield return StationKit.Tap(m_Music!, 30);
        yield return StationKit.Tap(m_Loops![1], 30);
        yield return StationKit.Tap(m_Music!, 30);
        yield return StationKit.Tap(m_SoundFX!, 30);
        yield return StationKit.Tap(m_Effects![0], 30);
        yield return StationKit.Tap(m_SoundFX!, 30);
        // Ends with the stop button, so the engine loop does not go on playing after the run.
        yield return StationKit.Tap(m_Loops![2], 120);
    }
}
