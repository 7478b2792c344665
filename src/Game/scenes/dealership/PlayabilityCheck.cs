using System.Globalization;

/// <summary>
/// What the dealership needs before a level may start, checked when the scene is built: a level table that reads,
/// with levels 1 to 5 and no negative price; a catalogue with one car entry per category, each with both templates;
/// at least five customers, the n-th of the type of row n (the thief's row gets the thief). Each problem is one line
/// naming the file, line, column and cause, or the component and field, for the start panel's error card.
/// </summary>
public static class PlayabilityCheck
{
    /// <summary>The problems of <paramref name="table"/> and <paramref name="catalogue"/>, in the order found.</summary>
    public static List<string> Run(TextAsset? table, string? tableError, AssetContainer? catalogue)
    {
        var problems = new List<string>();
        LevelTable? levels = CheckTable(table, tableError, problems);
        CheckCatalogue(levels, catalogue, problems);
        return problems;
    }

    private static LevelTable? CheckTable(TextAsset? asset, string? tableError, List<string> problems)
    {
        if (asset is null)
        {
            problems.Add(tableError ?? "No level table was given");
            return null;
        }
        LevelTable table = LevelTableReader.Read(asset);
        if (table.Error is { } error)
        {
            problems.Add(error.Message);
            return null;
        }
        for (int i = 0; i < table.Cars.Count; i++)
        {
            CarProfile car = table.Cars[i];
            int line = i + 2;
            Negative(asset.Name, line, "Asking Price", car.askingPrice, problems);
            Negative(asset.Name, line, "Current Value", car.currentPrice, problems);
            Negative(asset.Name, line, "Value increase on Body Repair", car.priceByBodyRepair, problems);
            Negative(asset.Name, line, "Value Increase on Performance Repair", car.priceByPerformanceRepair, problems);
        }
        return table;
    }

    private static void Negative(string file, int line, string column, int value, List<string> problems)
    {
        if (value < 0)
        {
            problems.Add(new LevelTableError(LevelTableErrorKind.BadCell, file, line, column,
                $"{value.ToString(CultureInfo.InvariantCulture)} is a negative price").Message);
        }
    }

    private static void CheckCatalogue(LevelTable? levels, AssetContainer? catalogue, List<string> problems)
    {
        if (catalogue is null)
        {
            problems.Add("The scene has no AssetContainer (the catalogue of cars and customers)");
            return;
        }
        foreach (CarCategory category in Enum.GetValues<CarCategory>())
        {
            CarAssetClass? entry = catalogue.carAssetList.Find(e => e.carCategory == category);
            string where = $"AssetContainer.carAssetList, category {category}";
            if (entry is null)
            {
                problems.Add($"{where}: no car entry");
                continue;
            }
            if (entry.brokenCarTemplate is null)
            {
                problems.Add($"{where}: brokenCarTemplate is not set");
            }
            if (entry.cleanCarTemplate is null)
            {
                problems.Add($"{where}: cleanCarTemplate is not set");
            }
        }
        if (catalogue.characterAssetList.Count < LevelTable.LastPlayedLevel)
        {
            problems.Add($"AssetContainer.characterAssetList: {catalogue.characterAssetList.Count} customers; the level rows need {LevelTable.LastPlayedLevel}");
        }
        for (int n = 1; n <= Math.Min(LevelTable.LastPlayedLevel, catalogue.characterAssetList.Count); n++)
        {
            CharacterAssetClass customer = catalogue.characterAssetList[n - 1];
            string where = $"AssetContainer.characterAssetList[{n - 1}] (customer {n})";
            if (customer.customerTemplate is null)
            {
                problems.Add($"{where}: customerTemplate is not set");
            }
            if (levels is not null && levels.Index.TryGetValue(n, out LevelData? row) && row.customerType != customer.customerType)
            {
                problems.Add($"{where}: customerType is {customer.customerType}, but level {n} of the table is a {row.customerType} customer");
            }
        }
    }
}
