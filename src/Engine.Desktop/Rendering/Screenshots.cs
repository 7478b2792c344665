using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>Writes an offscreen image as a PNG file (the game image for --screenshot and F12), making its folder.</summary>
public static class Screenshots
{
    /// <summary>Writes <paramref name="target"/>'s finished image to <paramref name="path"/>; false (and a logged error) when it could not.</summary>
    public static bool Save(OffscreenTarget target, string path, Log? log)
    {
        ArgumentNullException.ThrowIfNull(target);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = target.ReadImage();
            try
            {
                if (Raylib.ExportImage(image, full)) return true;
                log?.Error($"Screenshot could not be written to '{full}'.");
                return false;
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"Screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }
}
