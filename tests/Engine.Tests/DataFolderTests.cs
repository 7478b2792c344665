/*
 * Checks how DataFolder picks the folder for saved data and creates it. Resolve takes the option,
 * the platform, a lookup for environment variables and the home folder as arguments, so the rules
 * of every system can be tested on any machine without touching its real environment. A given
 * option comes first, then the platform's own variable if it holds an absolute path, then a place
 * under the home folder. Resolve only works out the path; Ensure makes the folder.
 */
namespace Kerbside.Engine.Tests;

public class DataFolderTests
{
    private const string Home = "/home/player";

    [Theory]
    [InlineData("/srv/kerbside", "/data", "/srv/kerbside")]                       // --data-dir wins over everything
    [InlineData("/srv/kerbside/", null, "/srv/kerbside/")]
    public void The_data_dir_option_wins_on_every_system(string dataDir, string? xdg, string expected)
    {
        // APPDATA is always set here, and XDG_DATA_HOME in the first row, so the option has
        // something to win against.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = @"C:\Users\player\AppData\Roaming" };

        foreach (var platform in Enum.GetValues<DesktopPlatform>())
            Assert.Equal(expected, DataFolder.Resolve(dataDir, platform, name => env.GetValueOrDefault(name), Home));
    }

    /// <summary>Each system's own place for an application's data, by what the environment holds.</summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "/data", null, "/data/kerbside-motors")]                          // XDG_DATA_HOME when absolute
    [InlineData(DesktopPlatform.Linux, "/data/", null, "/data/kerbside-motors")]
    [InlineData(DesktopPlatform.Linux, "data", null, Home + "/.local/share/kerbside-motors")]            // relative: ignored
    [InlineData(DesktopPlatform.Linux, "~/data", null, Home + "/.local/share/kerbside-motors")]          // not expanded, not absolute
    [InlineData(DesktopPlatform.Linux, "", null, Home + "/.local/share/kerbside-motors")]                // empty: ignored
    [InlineData(DesktopPlatform.Linux, null, null, Home + "/.local/share/kerbside-motors")]              // unset
    [InlineData(DesktopPlatform.Linux, null, @"C:\Roaming", Home + "/.local/share/kerbside-motors")]     // APPDATA means nothing here
    [InlineData(DesktopPlatform.Windows, null, @"C:\Users\player\AppData\Roaming", @"C:\Users\player\AppData\Roaming\Kerbside Motors")]
    [InlineData(DesktopPlatform.Windows, null, @"D:\Roaming\", @"D:\Roaming\Kerbside Motors")]
    [InlineData(DesktopPlatform.Windows, "/data", @"C:\Roaming", @"C:\Roaming\Kerbside Motors")]        // XDG_DATA_HOME means nothing here
    [InlineData(DesktopPlatform.Windows, null, null, @"C:\Users\player\AppData\Roaming\Kerbside Motors")] // no APPDATA: the profile's own
    [InlineData(DesktopPlatform.Windows, null, @"Roaming", @"C:\Users\player\AppData\Roaming\Kerbside Motors")] // relative: ignored
    [InlineData(DesktopPlatform.Windows, null, @"\\server\profiles\player", @"\\server\profiles\player\Kerbside Motors")]
    [InlineData(DesktopPlatform.Windows, null, "", @"C:\Users\player\AppData\Roaming\Kerbside Motors")]
    [InlineData(DesktopPlatform.MacOS, null, null, Home + "/Library/Application Support/Kerbside Motors")]
    [InlineData(DesktopPlatform.MacOS, "/data", null, Home + "/Library/Application Support/Kerbside Motors")] // not an XDG system
    public void Without_the_option_the_folder_is_the_systems_own_place_for_application_data(
        DesktopPlatform platform, string? xdg, string? appData, string expected)
    {
        // A null value stands for an unset variable and "" for one that is set but empty; the
        // lookup below returns null for any other name.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        // The home folder has to suit the platform under test, not the machine running it, because
        // the fallback is built from it: C:\Users\player becomes
        // C:\Users\player\AppData\Roaming\Kerbside Motors.
        var home = platform == DesktopPlatform.Windows ? @"C:\Users\player" : Home;

        var folder = DataFolder.Resolve(null, platform, name => env.GetValueOrDefault(name), home);

        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// The lookup answers "/data" to every name, which would win if the relative option were
    /// ignored the way a relative variable is.
    /// </summary>
    [Fact]
    public void A_relative_data_dir_is_taken_from_the_working_folder()
    {
        var folder = DataFolder.Resolve("saves/run1", DesktopPlatform.Linux, _ => "/data", Home);

        // The working folder differs between runs, so the expected path is built here instead of
        // being written out.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves/run1"), folder);
    }

    /// <summary>
    /// Null means the option was not given and leads to the platform's place, but a blank value is
    /// an error and must not fall back silently.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_data_dir_is_refused_naming_the_option(string dataDir)
    {
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(dataDir, DataFolder.CurrentPlatform, _ => null, Home));
        // Only the start is compared, because ArgumentException adds the parameter name to the end
        // of Message when it has one.
        Assert.StartsWith("--data-dir needs a folder path", ex.Message);
    }

    /// <summary>
    /// The lookup returns "relative" for every variable, which is not an absolute path and so
    /// cannot be used. With the home folder null or empty as well, nothing is left to build a path
    /// from, and Resolve throws instead of returning a relative one.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, null)]
    [InlineData(DesktopPlatform.Linux, "")]
    [InlineData(DesktopPlatform.Windows, null)]
    [InlineData(DesktopPlatform.MacOS, "")]
    public void With_no_home_and_no_usable_variable_the_message_says_to_pass_the_option(DesktopPlatform platform, string? home)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, platform, _ => "relative", home));
        Assert.Contains("pass --data-dir", ex.Message);
    }

    [Fact]
    public void The_folder_and_its_parents_are_created_on_first_use()
    {
        // This folder is not created here, so Ensure has two levels to make: the root and
        // "kerbside-motors" inside it.
        var root = Path.Combine(Path.GetTempPath(), "kerbside-df-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = DataFolder.Resolve(null, DesktopPlatform.Linux, _ => root, Home);
            // Resolving must leave the disk alone; the folder appears only with the Ensure call
            // below.
            Assert.False(Directory.Exists(folder));

            Assert.Equal(folder, DataFolder.Ensure(folder));
            Assert.True(Directory.Exists(folder));
            Assert.Equal(folder, DataFolder.Ensure(folder)); // again: nothing to do
        }
        finally
        {
            // If an assertion fails before Ensure has run, there is no folder, and deleting a
            // missing one would throw and hide the real failure.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// This one asks the real machine, whose home path is not known in advance, so it can only
    /// check that there is one.
    /// </summary>
    [Fact]
    public void The_home_folder_is_never_empty_on_this_machine()
    {
        Assert.False(string.IsNullOrEmpty(DataFolder.HomeFolder()));
    }
}
