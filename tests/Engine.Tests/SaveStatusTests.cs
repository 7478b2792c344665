/*
 * Covers how failed saves are reported to the player and how the engine orders its saving.
 * SaveStatus is first driven by hand: failures are recorded under a name, a success under the same
 * name clears them, and Problem and Version are read in between. The last test runs a host with an
 * in-memory preference store and a Companion that can be told to refuse writing, and counts save
 * attempts on both sides as time passes.
 */
namespace Kerbside.Engine.Tests;

/// <summary>What the player is told while saves fail, and the engine's order of saving: the files beside the
/// preferences first, the preferences only once those are on disk.</summary>
public sealed class SaveStatusTests
{
    [Fact]
    public void The_problem_names_the_first_failing_save_and_goes_when_every_save_succeeds()
    {
        var status = new SaveStatus();
        Assert.Null(status.Problem);

        status.Failed("garage", "the disk is full");
        status.Failed("preferences", "the data folder cannot be written");
        // Taken after both failures, so that the repeat of the first one below can be shown to
        // leave the version alone. A reader that watches Version then sees no change while the
        // same failure keeps coming back.
        int version = status.Version;
        status.Failed("garage", "the disk is full");

        Assert.Equal(version, status.Version);
        Assert.Equal("Progress is not being saved: the disk is full. The game goes on and saves as soon as it can.", status.Problem);
        // Clearing the first failure brings up the one recorded after it, so the problem
        // disappears only when both names have been saved.
        status.Saved("garage");
        Assert.Equal("Progress is not being saved: the data folder cannot be written. The game goes on and saves as soon as it can.", status.Problem);
        status.Saved("preferences");
        Assert.Null(status.Problem);
        Assert.False(status.IsFailing);
    }

    [Fact]
    public void A_full_disk_and_a_folder_that_refuses_writing_are_told_in_the_players_words()
    {
        // The device exists on Linux; on systems without it this part is skipped and the made-up
        // exceptions below still run.
        if (File.Exists("/dev/full"))
        {
            // A real "No space left on device", as the system raises it.
            var full = Assert.ThrowsAny<IOException>(() =>
            {
                using var device = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                device.WriteByte(1);
                // The byte waits in the stream's buffer, so the write reaches the device, and
                // fails, only when it is flushed.
                device.Flush(flushToDisk: true);
            });
            Assert.Equal("the disk is full", SaveStatus.Reason(full));
        }
        Assert.Equal("the data folder cannot be written", SaveStatus.Reason(new UnauthorizedAccessException("Access to the path '/x' is denied.")));
        // Other I/O errors keep their own text without the final full stop, because Problem puts
        // the reason in the middle of its message and adds the stop itself.
        Assert.Equal("Input/output error", SaveStatus.Reason(new IOException("Input/output error.")));
    }

    [Fact]
    public void The_preferences_wait_for_the_files_they_describe_and_follow_them_once_they_are_written()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = new HeadlessHost(prefs);
        var garage = new Companion(host.Engine.Saving);
        host.Engine.Saving.Add(garage);
        host.Tick();
        // Saves made by the first frame are taken as the baseline, so the checks below count only
        // what follows.
        int saves = prefs.SaveCount;

        garage.Unsaved = true;
        garage.Writable = false;
        prefs.SetInt("coins", 5);
        host.Tick();
        // One attempt at the companion, and no preference save after it failed: the new coin count
        // stays dirty in memory and does not get to disk ahead of the file.
        Assert.Equal((1, saves), (garage.Tries, prefs.SaveCount));
        Assert.True(prefs.IsDirty);
        Assert.True(host.Engine.Saving.IsFailing);

        // Tried again about once a second, not every frame.
        host.RunFor(0.5);
        Assert.Equal(1, garage.Tries);
        // Adds up to about 1.1 s since the failed attempt, just past the retry interval.
        host.RunFor(0.6);
        Assert.Equal(2, garage.Tries);

        garage.Writable = true;
        host.RunFor(1.1);
        Assert.Equal((3, saves + 1), (garage.Tries, prefs.SaveCount));
        Assert.False(prefs.IsDirty);
        Assert.False(host.Engine.Saving.IsFailing);
    }

    /// <summary>
    /// Stands for a file kept beside the preferences. It reports its own result to the status under
    /// the name garage, and after a refusal it stays unsaved, which is what makes the engine try
    /// again.
    /// </summary>
    private sealed class Companion(SaveStatus status) : ISavedBesidePreferences
    {
        public bool Unsaved { get; set; }
        public bool Writable { get; set; } = true;
        public int Tries { get; private set; }
        public bool IsSaved => !Unsaved;

        public bool TrySave()
        {
            Tries++;
            if (!Writable)
            {
                status.Failed("garage", "the disk is full");
                return false;
            }
            Unsaved = false;
            status.Saved("garage");
            return true;
        }

        public void PreferencesSaved()
        {
        }
    }
}
