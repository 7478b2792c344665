using System.Globalization;

namespace Kerbside.Bench;

/// <summary>
/// <c>garage-folder FOLDER CARS</c>: makes FOLDER a data folder whose garage holds CARS cars (repaired and not, of
/// every category), written by the game's own garage file, so that a whole run of the game can be timed against the
/// size of the garage (<c>bench/garage-size.sh</c>). Anything else in the folder is deleted first.
/// </summary>
public static class GarageFolderCommand
{
    public static int Run(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int cars) || cars < 0)
        {
            Console.Error.WriteLine("usage: garage-folder FOLDER CARS");
            return 2;
        }
        string folder = Path.GetFullPath(args[0]);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        new GarageFile(folder).Save(Garage(cars));
        Console.WriteLine($"{folder}: a garage of {cars} cars");
        return 0;
    }

    /// <summary>A garage of <paramref name="cars"/> cars under keys 1 … cars, every fourth body repaired.</summary>
    public static SavedClass Garage(int cars)
    {
        var garage = new SavedClass();
        CarCategory[] categories = [CarCategory.SEDAN, CarCategory.MUSCLE, CarCategory.CONVERTIBLE, CarCategory.SPORTS];
        for (var k = 1; k <= cars; k++)
            garage.savedCarProfiles.Add(k, new CarProfile
            {
                id = 100 + k, name = $"Car {k}", carCategory = categories[k % 4], bodyMeter = 1 + k % 4, performanceMeter = 1 + k % 3,
                askingPrice = 800, currentPrice = 1100, priceByBodyRepair = 350, priceByPerformanceRepair = 250,
                priceRestoredFinal = 1700, isPolished = k % 4 == 0, levelNumber = k,
            });
        return garage;
    }
}
