/*
 * Checks how DealershipMusic picks, fades and ducks the front and workshop loops, by stepping
 * frames on a headless host and reading back levels, sources and device voices. Each test builds a
 * Lot, which wires the music to a view object, the minigames and two delegates that supply the
 * loops, then drives it by showing the view, playing a minigame or turning the music switch. Fades
 * advance only while Tick, StepFrames or RunFor runs frames, so an expected level is a frame count
 * times 0.05. A loop's expected volume is its level times the 0.5 set in Lot.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The dealership's music on the headless host with the audio manager, the workshop's minigames and two short loops
/// made at once in place of the rendered soundtrack. Frames are 0.05 s and a fade 1 s, so a level moves 0.05 a frame.
/// </summary>
public sealed class DealershipMusicTests
{
    private sealed class Lot : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LogCapture Log;
        public readonly AudioManager Audio;
        public readonly GameObject WorkshopView;
        public readonly WorkshopMinigames Games;
        public readonly DealershipMusic Music;
        /// <summary>
        /// Both clips last 4 s. The furthest position a test compares is at most 3.5 + 0.5 s, so a
        /// loop wrapping to its start does not disturb the comparisons.
        /// </summary>
        public readonly AudioClip Front = AudioClipSynth.Tone("front loop", 220, 4f);
        public readonly AudioClip Workshop = AudioClipSynth.Tone("workshop loop", 330, 4f);
        public int FrontAsked;
        public int WorkshopAsked;

        public Lot(bool musicOn = true, Func<Task<AudioClip>>? workshopLoop = null)
        {
            var prefs = new MemoryPreferenceStore();
            // A stored 1 means music off. It is written before the host and the AudioManager
            // exist, so the switch is already off on the first frame.
            if (!musicOn) prefs.SetInt(AudioManager.MusicKey, 1);
            Host = new HeadlessHost(prefs, step: 0.05);
            Log = Host.Log.Capture();
            Games = WorkshopMinigamesBuilder.Build(Host.Engine, new WorkshopMinigamesOptions()).Minigames;
            using (Host.Engine.BeginConstruction())
            {
                Audio = new GameObject("AudioManager", Host.Engine).AddComponent<AudioManager>();
                WorkshopView = new GameObject("WorkshopCamera", Host.Engine);
                // The view starts hidden, so a test begins at the front unless it activates the
                // view itself.
                WorkshopView.SetActive(false);
                Music = new GameObject("Music", Host.Engine).AddComponent<DealershipMusic>(m =>
                {
                    m.workshopView = WorkshopView;
                    m.minigames = Games;
                    m.volume = 0.5f;
                    m.duckedLevel = 0.4f;
                    m.fadeSeconds = 1f;
                    m.frontLoop = () =>
                    {
                        FrontAsked++;
                        return Task.FromResult(Front);
                    };
                    // Only the default delegate counts its calls; with a loop passed in by the
                    // test, WorkshopAsked stays 0.
                    m.workshopLoop = workshopLoop ?? (() =>
                    {
                        WorkshopAsked++;
                        return Task.FromResult(Workshop);
                    });
                });
            }
        }

        public NullAudioDevice Device => (NullAudioDevice)Host.Engine.Audio;

        /// <summary>What a loop's source sends to the device: its volume while it sounds, else nothing.</summary>
        public static float Heard(AudioSource? source) => source is { IsPlaying: true } ? source.Volume : 0f;

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void The_loops_are_asked_for_only_after_the_first_frame_and_the_front_fades_in()
    {
        using var lot = new Lot();
        lot.Host.Tick();
        Assert.Equal(0, lot.FrontAsked + lot.WorkshopAsked);

        // Ten frames of 0.05 s give a level of 0.5, so the loops must be asked for and the fade
        // begun in the first of them. The volume is then 0.5 × 0.5 = 0.25.
        lot.Host.StepFrames(10);
        Assert.Equal((1, 1), (lot.FrontAsked, lot.WorkshopAsked));
        Assert.Equal(0.5f, lot.Music.FrontLevel, 4);
        Assert.Equal(0.25f, Lot.Heard(lot.Music.FrontSource), 4);
        // The workshop's source exists though its view is hidden: both loops are loaded up front,
        // and only the shown one plays.
        Assert.False(lot.Music.WorkshopSource!.IsPlaying);

        lot.Host.StepFrames(30);
        Assert.Equal(1f, lot.Music.FrontLevel);
        Assert.Equal(0.5f, Lot.Heard(lot.Music.FrontSource), 4);
        Assert.True(lot.Music.FrontSource!.Loop);
        Assert.Equal((1, 1), (lot.FrontAsked, lot.WorkshopAsked));
    }

    // Seconds after the view changes to the workshop: the two levels while they cross.
    [Theory]
    [InlineData(0.25, 0.75f, 0.25f)]
    [InlineData(0.5, 0.5f, 0.5f)]
    [InlineData(1.0, 0f, 1f)]
    [InlineData(3.0, 0f, 1f)]
    public void Changing_the_view_crossfades_the_two_loops(double seconds, float front, float workshop)
    {
        using var lot = new Lot();
        // Two seconds cover the loading and the 1 s fade, so the crossfade starts from levels of
        // exactly 1 and 0.
        lot.Host.RunFor(2);
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(seconds);
        Assert.Equal(front, lot.Music.FrontLevel, 4);
        Assert.Equal(workshop, lot.Music.WorkshopLevel, 4);
        Assert.Equal(0.5f * front, Lot.Heard(lot.Music.FrontSource), 4);
        Assert.Equal(0.5f * workshop, Lot.Heard(lot.Music.WorkshopSource), 4);
    }

    [Fact]
    public void A_loop_that_faded_out_is_paused_and_goes_on_from_there_when_its_view_returns()
    {
        using var lot = new Lot();
        lot.Host.RunFor(2.5);
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(1.5);
        AudioSource front = lot.Music.FrontSource!;
        Assert.True(front.IsPaused);
        double heldAt = front.Time;
        // The front starts within the first frames and plays on through its 1 s fade-out after the
        // change at 2.5 s, so it is held a little before 3.5 s.
        Assert.InRange(heldAt, 2.5, 3.5);
        lot.Host.RunFor(5);
        Assert.Equal(heldAt, front.Time, 4);

        lot.WorkshopView.SetActive(false);
        lot.Host.RunFor(0.5);
        Assert.True(front.IsPlaying);
        Assert.Equal(heldAt + 0.5, front.Time, 1);
        Assert.Equal(2, lot.Device.PlayCount);     // the front came back by resuming, not by playing again
    }

    [Fact]
    public void A_minigame_ducks_the_workshop_music_and_its_end_brings_it_back()
    {
        using var lot = new Lot();
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(2);
        Assert.Equal(1f, lot.Music.Duck);

        lot.Games.Play(PerformanceGameType.GEAR);
        // The duck target changes at once, before a frame has run; the level then follows it at
        // the fade's pace.
        Assert.Equal(0.4f, lot.Music.Duck);
        // Six frames take 0.3 off the level, from 1 to 0.7. The next second is more than enough to
        // reach 0.4, where the fade must stop, giving a volume of 0.5 × 0.4 = 0.2.
        lot.Host.RunFor(0.3);
        Assert.Equal(0.7f, lot.Music.WorkshopLevel, 4);
        lot.Host.RunFor(1);
        Assert.Equal(0.4f, lot.Music.WorkshopLevel, 4);
        Assert.Equal(0.2f, Lot.Heard(lot.Music.WorkshopSource), 4);
        Assert.Equal(0f, lot.Music.FrontLevel);

        lot.Games.Close(PerformanceGameType.GEAR);
        lot.Host.RunFor(0.3);
        Assert.Equal(0.7f, lot.Music.WorkshopLevel, 4);
        lot.Host.RunFor(1);
        Assert.Equal(0.5f, Lot.Heard(lot.Music.WorkshopSource), 4);
    }

    [Fact]
    public void The_music_switch_stops_both_loops_and_on_again_fades_the_music_in_from_the_start()
    {
        using var lot = new Lot();
        lot.Host.RunFor(3);
        lot.Audio.DisableMusic();
        // No frame runs between the switch and these checks, so turning the music off must stop
        // the sources directly instead of fading them.
        Assert.False(lot.Music.FrontSource!.IsPlaying);
        Assert.False(lot.Music.WorkshopSource!.IsPlaying);
        Assert.Equal(0, lot.Device.PlayingVoiceCount);
        // Changing the view while the music is off must start nothing, yet it decides which loop
        // comes in when the switch is turned on again.
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(3);
        Assert.Equal(0, lot.Device.PlayingVoiceCount);
        Assert.Equal((0f, 0f), (lot.Music.FrontLevel, lot.Music.WorkshopLevel));

        lot.Audio.EnableMusic();
        lot.Host.RunFor(0.5);
        Assert.Equal(0.5f, lot.Music.WorkshopLevel, 4);
        // A position just under the 0.5 s that have passed shows that the loop began at its start
        // when the music came on.
        Assert.InRange(lot.Music.WorkshopSource.Time, 0.4, 0.5);
        Assert.False(lot.Music.FrontSource.IsPlaying);
        Assert.Equal(1, lot.Device.PlayingVoiceCount);
    }

    [Fact]
    public void With_the_music_switch_off_from_the_start_nothing_is_rendered_until_it_is_on()
    {
        using var lot = new Lot(musicOn: false);
        lot.Host.RunFor(3);
        Assert.Equal(0, lot.FrontAsked + lot.WorkshopAsked);
        Assert.Null(lot.Music.FrontSource);
        Assert.Equal(0, lot.Device.PlayCount);

        lot.Audio.EnableMusic();
        lot.Host.RunFor(1);
        Assert.Equal(1, lot.FrontAsked);
        Assert.True(lot.Music.FrontSource!.IsPlaying);
    }

    [Fact]
    public void A_loop_that_fails_to_render_is_logged_once_and_the_other_plays_on()
    {
        // The task has already failed when it is handed over. Going to the workshop and back
        // afterwards gives a repeated attempt the chance to log a second error, which
        // Assert.Single would catch.
        using var lot = new Lot(workshopLoop: () => Task.FromException<AudioClip>(new InvalidOperationException("out of notes")));
        lot.Host.RunFor(2);
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(2);
        lot.WorkshopView.SetActive(false);
        lot.Host.RunFor(2);
        Assert.Single(lot.Log.Messages(LogLevel.Error), m => m.Contains("out of notes"));
        Assert.Null(lot.Music.WorkshopSource);
        Assert.Equal(0.5f, Lot.Heard(lot.Music.FrontSource), 4);
    }

    [Fact]
    public void A_loop_still_rendering_leaves_the_game_silent_until_it_is_ready()
    {
        // The test holds this task open, so the workshop loop stays unfinished for 2 s, twice the
        // length of a fade.
        var render = new TaskCompletionSource<AudioClip>();
        using var lot = new Lot(workshopLoop: () => render.Task);
        lot.WorkshopView.SetActive(true);
        lot.Host.RunFor(2);
        Assert.Null(lot.Music.WorkshopSource);
        // The front loop is ready by now, but it must not fill in for the workshop's while the
        // workshop is in view.
        Assert.Equal(0, lot.Device.PlayingVoiceCount);

        render.SetResult(lot.Workshop);
        lot.Host.RunFor(0.5);
        // The fade counts from when the clip arrives: ten frames give 0.5. Had the waiting time
        // counted, the level would already be 1.
        Assert.Equal(0.5f, lot.Music.WorkshopLevel, 4);
        Assert.InRange(lot.Music.WorkshopSource!.Time, 0.4, 0.5);
    }
}
