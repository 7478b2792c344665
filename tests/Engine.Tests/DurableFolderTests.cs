/*
 * Checks that DurableFolder.Flush returns true for an existing folder in which a file was just
 * renamed, and answers for a missing folder without throwing: true on Windows, false on other
 * systems.
 */
namespace Kerbside.Engine.Tests;

public sealed class DurableFolderTests
{
    [Fact]
    public void A_folder_is_flushed_and_a_missing_one_is_refused_without_throwing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-durable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "a.tmp"), "x");
            File.Move(Path.Combine(folder, "a.tmp"), Path.Combine(folder, "a"));
            Assert.True(DurableFolder.Flush(folder));
            Assert.Equal(OperatingSystem.IsWindows(), DurableFolder.Flush(Path.Combine(folder, "missing")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
