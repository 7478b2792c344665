using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The real disk, on which the game stops for good after <see cref="StopAfter"/> changes, as a process killed at that
/// moment would: no later change reaches the disk, not even the removal of a temporary file, while the game in memory
/// goes on as if its saves had been made. The swap of a save is the three changes it is made of on Linux: the backup
/// removed, the saved file linked as the backup, the temporary file renamed over the saved file. Files that
/// <see cref="Refuses"/> names cannot be made, as on a full disk.
/// </summary>
internal sealed class StoppingDisk : AtomicFileSteps
{
    /// <summary>The changes made before the stop; null: the game never stops.</summary>
    public int? StopAfter { get; init; }

    public Func<string, bool> Refuses { get; init; } = _ => false;

    /// <summary>The changes made so far.</summary>
    public int Changes { get; private set; }

    // Whether the next change is made; once the stop has come, none is.
    private bool Change()
    {
        if (StopAfter is { } last && Changes >= last)
        {
            return false;
        }
        Changes++;
        return true;
    }

    public override Stream CreateTemporary(string path)
    {
        if (Refuses(Path.GetFileName(path)))
        {
            throw new IOException("No space left on device");
        }
        return Change() ? base.CreateTemporary(path) : Stream.Null;
    }

    public override void Replace(string temp, string path, string backup)
    {
        if (Change()) File.Delete(backup);
        if (Change()) File.Copy(path, backup);
        if (Change()) File.Move(temp, path, overwrite: true);
    }

    public override void Move(string temp, string path)
    {
        if (Change()) base.Move(temp, path);
    }

    public override void Overwrite(string temp, string path)
    {
        if (Change()) base.Overwrite(temp, path);
    }

    public override void TryDelete(string path)
    {
        if (Change()) base.TryDelete(path);
    }
}
