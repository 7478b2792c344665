using Kerbside.Engine;

/// <summary>
/// What the dealership needs before a level may start, checked when the scene is built: a level table that reads,
/// with levels 1 to 5, and a cast that can play it (<see cref="CastCheck"/>: the catalogue's cars and customers for
/// the table's rows, their waypoints and timings, the officer's walk, no negative price), and every scene singleton
/// that a component declares it needs (<see cref="RequiredSingletons"/>). Each problem is one line
/// naming the file, line, column and cause, or the component and field, for the start panel's error card.
/// </summary>
public static class PlayabilityCheck
{
    /// <summary>The problems of the table and the cast, in the order found.</summary>
    public static List<string> Run(Kerbside.Engine.EngineCore engine, TextAsset? table, string? tableError, DealershipCast cast)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(cast);
        var problems = new List<string>();
        IReadOnlyList<LevelData>? rows = null;
        if (table is null)
        {
            problems.Add(tableError ?? "No level table was given");
        }
        else
        {
            LevelTable levels = LevelTableReader.Read(table);
            if (levels.Error is { } error)
            {
                problems.Add(error.Message);
            }
            else
            {
                rows = levels.Levels;
                NegativePrices(table.Name, levels, problems);
            }
        }
        foreach (CastProblem problem in CastCheck.Check(engine, cast.Catalogue, cast.Officer, rows))
        {
            problems.Add(problem.ToString());
        }
        foreach (MissingSingleton missing in RequiredSingletons.Missing(engine))
        {
            problems.Add(missing.ToString());
        }
        return problems;
    }

    // A price below zero, located by its line and column in the file (the header is line 1).
    private static void NegativePrices(string file, LevelTable levels, List<string> problems)
    {
        for (int i = 0; i < levels.Cars.Count; i++)
        {
            CarProfile car = levels.Cars[i];
            (string column, int value)[] prices =
            [
                ("Asking Price", car.askingPrice), ("Current Value", car.currentPrice),
                ("Value increase on Body Repair", car.priceByBodyRepair), ("Value Increase on Performance Repair", car.priceByPerformanceRepair),
            ];
            foreach ((string column, int value) in prices)
            {
                if (value < 0)
                {
                    problems.Add(new LevelTableError(LevelTableErrorKind.BadCell, file, i + 2, column,
                        value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is a negative price").Message);
                }
            }
        }
    }
}
