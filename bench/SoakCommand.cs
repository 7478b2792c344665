using System.Globalization;

namespace Kerbside.Bench;

/// <summary>
/// <c>soak [LEVELS]</c>: the bot plays LEVELS levels (500 by default) on a fresh data folder, headless. Prints one
/// line a day (live objects, managed memory, coins, cars) and the verdict: no unexpected error line, the live object
/// count and managed memory flat over the later half of the run, and the coins equal to the starting money plus the
/// deals. Exit code 1 when any of these fails.
/// </summary>
internal static class SoakCommand
{
    public static int Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"soak: {levels} levels in {folder}");
            SoakReport report = DealershipSoak.Run(folder, levels, onDay: d => Console.WriteLine(
                string.Create(CultureInfo.InvariantCulture,
                    $"day {d.Day,4}  level {d.LevelNumber,5}  objects {d.LiveObjects,5}  managed {d.ManagedBytes / 1024.0,9:F1} KiB  coins {d.Coins,7}  cars {d.GarageCars,3}")));

            SoakDay[] later = report.Days.Skip(report.Days.Count / 2).ToArray();
            int objectSpread = later.Max(d => d.LiveObjects) - later.Min(d => d.LiveObjects);
            double bytesPerDay = later.Length > 1 ? (later[^1].ManagedBytes - later[0].ManagedBytes) / (double)(later.Length - 1) : 0;
            double gameSeconds = report.Frames / 60.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.LevelsCompleted} levels, {report.Frames} frames ({gameSeconds / 3600:F2} h of play) in {report.Elapsed.TotalSeconds:F1} s: " +
                $"{gameSeconds / report.Elapsed.TotalSeconds:F0}x real time"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"later half: live objects spread {objectSpread}, managed memory {bytesPerDay / 1024:F2} KiB a day"));
            Console.WriteLine($"coins: {report.StartingMoney} + deals {report.LedgerTotal} = {report.StartingMoney + report.LedgerTotal}; balance {report.FinalCoins}");
            foreach (string error in report.UnexpectedErrors.Take(20)) Console.WriteLine("error line: " + error);

            bool ok = report.LevelsCompleted == levels && report.UnexpectedErrors.Count == 0 && report.LedgerBalances
                      && objectSpread == 0 && bytesPerDay < 16 * 1024;
            Console.WriteLine(ok ? "soak passed" : "soak FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
