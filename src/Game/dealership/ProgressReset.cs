using Kerbside.Engine;

/// <summary>
/// Wipes a player's progress (the app's "--reset-progress"): every entry of the preference store (money,
/// counters, the starting-money flag, toolkit values) with the store's own backup and left-over temporary
/// file, and the garage files of the data folder ("cdData.dat", its backup ".bak" and a left-over ".tmp").
/// Garage files set aside as damaged ("cdData.dat.corrupt-…") are kept: they are the only copy of what
/// could not be read.
/// </summary>
public static class ProgressReset
{
    /// <summary>
    /// Deletes the entries of <paramref name="preferences"/> (and saves the store) and the garage files in
    /// <paramref name="dataFolder"/>. Returns one line per thing deleted, in the order deleted: each
    /// preference key as "preference KEY", each file as "file PATH". Nothing there, nothing listed.
    /// </summary>
    /// <exception cref="IOException">A garage file exists but could not be deleted.</exception>
    /// <exception cref="UnauthorizedAccessException">A garage file may not be deleted.</exception>
    public static IReadOnlyList<string> Run(string dataFolder, IPreferenceStore? preferences)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var deleted = new List<string>();

        if (preferences is not null)
        {
            var keys = preferences.Keys.Order(StringComparer.Ordinal).ToList();
            if (keys.Count > 0)
            {
                preferences.DeleteAll();
                preferences.Save();
                foreach (string key in keys)
                {
                    deleted.Add("preference " + key);
                }
            }
        }

        // The store's save keeps the previous file as its backup, and that backup still holds the old
        // progress: a later damaged or missing "prefs.json" would bring it back.
        var files = new List<string>();
        if (preferences is JsonPreferenceStore json)
        {
            files.Add(json.BackupPath);
            files.Add(json.TempPath);
        }
        var garage = new GarageFile(dataFolder);
        files.AddRange([garage.FilePath, garage.BackupPath, garage.TempPath]);
        foreach (string path in files)
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                deleted.Add("file " + path);
            }
        }
        return deleted;
    }
}
