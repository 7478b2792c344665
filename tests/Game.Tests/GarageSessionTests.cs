using Kerbside.Engine;
using static Kerbside.Game.Tests.GarageTestData;

namespace Kerbside.Game.Tests;

/// <summary>The garage of one run against its file: what "Garage_Keys" names when a save cannot be written.</summary>
public sealed class GarageSessionTests
{
    private static CarProfile Owned(int key) => Car(100 + key, "car " + key, CarCategory.SEDAN, 2, 1, 600, 700, 150, 100, 950,
        polished: false, perfIncreased: false, level: key);

    [Fact]
    public void The_saved_garage_keys_name_the_cars_on_disk_through_a_save_that_could_not_be_written()
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        var disk = new FullDisk();
        var file = new GarageFile(folder.Path, steps: disk);
        var log = new Log();
        var session = new GarageSession(file, prefs, log);
        session.Start();
        session.Add(Owned(2), 2);
        Assert.True(session.Save());
        byte[] saved = File.ReadAllBytes(file.FilePath);

        disk.Full = true;
        session.Add(Owned(5), 5);
        session.Remove(2);
        Assert.False(session.Save());

        Assert.Equal(1, disk.Refused);
        Assert.Equal("2", prefs.GetString(GarageSession.GarageKeysPreference));
        Assert.Equal(saved, File.ReadAllBytes(file.FilePath));
        Assert.False(File.Exists(file.TempPath));
        Assert.True(session.SaveFailed);
        Assert.Contains("No space left on device", session.SaveError);
        Assert.Equal([5], session.Garage.savedCarProfiles.Keys);

        // Reading back keeps the newer garage; once there is room, the next save writes it and the keys follow.
        session.Load();
        Assert.Equal([5], session.Garage.savedCarProfiles.Keys);
        disk.Full = false;
        Assert.True(session.Save());
        Assert.Equal("5", prefs.GetString(GarageSession.GarageKeysPreference));
        Assert.Equal([5], GarageReader.Read(File.ReadAllBytes(file.FilePath)).savedCarProfiles.Keys);
        Assert.False(session.SaveFailed);
    }

    public static TheoryData<bool> OpenableAtStart => new() { true, false };

    // Once the file has been taken in, the garage in memory is the garage: saves, loads and sales never read the file
    // again. While it could not be opened, each save or load tries it once, until one reads.
    [Theory]
    [MemberData(nameof(OpenableAtStart))]
    public void The_garage_file_is_read_at_start_and_again_only_while_it_could_not_be_opened(bool openable)
    {
        using var folder = new TempFolder();
        new GarageFile(folder.Path).Save(new SavedClass { savedCarProfiles = { [3] = Owned(3) } });
        int reads = 0;
        bool blocked = !openable;
        var file = new GarageFile(folder.Path, openRead: path =>
        {
            reads++;
            return blocked ? throw new IOException("held open by another program") : File.OpenRead(path);
        });
        var session = new GarageSession(file, new MemoryPreferenceStore(), new Log());

        session.Start();
        Assert.Equal(1, reads);
        Assert.Equal(blocked, session.SavingHeld);
        if (blocked)
        {
            session.Add(Owned(5), 5);
            Assert.False(session.Save());
            session.Load();
            Assert.Equal(3, reads);
            blocked = false;
            Assert.True(session.Save());
            Assert.Equal(4, reads);
        }
        int taken = reads;

        session.Add(Owned(7), 7);
        Assert.True(session.Save());
        session.Load();
        session.Remove(3);
        Assert.True(session.Save());
        session.Load();

        Assert.Equal(taken, reads);
        Assert.Equal(openable ? [7] : [5, 7], session.Garage.savedCarProfiles.Keys);
        Assert.Equal(session.Garage.savedCarProfiles.Keys, GarageReader.Read(File.ReadAllBytes(file.FilePath)).savedCarProfiles.Keys);
    }
}
