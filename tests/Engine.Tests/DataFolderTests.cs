/*
 * Checks how DataFolder picks the folder for saved data and creates it. Resolve is given the
 * option value, a lookup for environment variables and the home folder as arguments, so the tests
 * can cover each case without changing the process environment. Resolve only works out a path;
 * Ensure is the step that creates it on disk and hands the same path back.
 */
namespace Kerbside.Engine.Tests;

public class DataFolderTests
{
    private const string Home = "/home/player";

    [Theory]
    [InlineData("/srv/kerbside", "/data", "/srv/kerbside")]                       // --data-dir wins over everything
    [InlineData("/srv/kerbside/", null, "/srv/kerbside/")]
    [InlineData(null, "/data", "/data/kerbside-motors")]                          // XDG_DATA_HOME when absolute
    [InlineData(null, "/data/", "/data/kerbside-motors")]
    [InlineData(null, "data", Home + "/.local/share/kerbside-motors")]            // relative: ignored
    [InlineData(null, "~/data", Home + "/.local/share/kerbside-motors")]          // not expanded, not absolute
    [InlineData(null, "", Home + "/.local/share/kerbside-motors")]                // empty: ignored
    [InlineData(null, null, Home + "/.local/share/kerbside-motors")]              // unset
    public void The_data_folder_comes_from_the_option_then_an_absolute_XDG_DATA_HOME_then_the_home_folder(
        string? dataDir, string? xdg, string expected)
    {
        // A null xdg is stored as a null value, and the lookup below returns null for it just as
        // it does for a name that is not in the dictionary.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };

        var folder = DataFolder.Resolve(dataDir, name => env.GetValueOrDefault(name), Home);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_relative_data_dir_is_taken_from_the_working_folder()
    {
        // The lookup offers a usable absolute path, so the result also shows that a relative
        // option still wins over XDG_DATA_HOME.
        var folder = DataFolder.Resolve("saves/run1", _ => "/data", Home);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves/run1"), folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_data_dir_is_refused_naming_the_option(string dataDir)
    {
        // A blank option is an error even though Home is usable; it does not fall through to the
        // next choice.
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(dataDir, _ => null, Home));
        Assert.StartsWith("--data-dir needs a folder path", ex.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_home_and_no_usable_XDG_DATA_HOME_the_message_says_to_pass_the_option(string? home)
    {
        // "relative" is passed over because it is not absolute, and a null or empty home then
        // leaves nothing to choose from.
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => "relative", home));
        Assert.Contains("pass --data-dir", ex.Message);
    }

    [Fact]
    public void The_folder_and_its_parents_are_created_on_first_use()
    {
        var root = Path.Combine(Path.GetTempPath(), "kerbside-df-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The root does not exist yet and Resolve adds a folder name below it, so Ensure has
            // two levels to create.
            var folder = DataFolder.Resolve(null, _ => root, Home);
            Assert.False(Directory.Exists(folder));

            Assert.Equal(folder, DataFolder.Ensure(folder));
            Assert.True(Directory.Exists(folder));
            Assert.Equal(folder, DataFolder.Ensure(folder)); // again: nothing to do
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_home_folder_is_never_empty_on_this_machine()
    {
        // The only test here that reads the real home folder, so it depends on the account that
        // runs it.
        Assert.False(string.IsNullOrEmpty(DataFolder.HomeFolder()));
    }
}
