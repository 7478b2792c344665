using Kerbside.Engine;

/// <summary>
/// Refuses, when a scene is built, performance games whose tuning cannot be solved: an engine game whose bars never
/// fill or whose balls never turn or never reach their window, a gear game whose camera cannot turn the pointer into
/// a point on the gear's plane, a wire game whose number of connections to make differs from the pairs of wire and
/// socket it really has. Each problem names the component, its object, the field and the fix.
/// </summary>
public static class MinigameTuning
{
    /// <summary>The frame rate the reach of a window is judged at: a window must be wider than one frame's turn.</summary>
    public const float JudgedFrameRate = 60f;

    public static void CheckEngine(EngineMinigame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var problems = new List<string>();
        string who = $"EngineMinigame on '{game.Name}'";
        if (!(game.fillSpeed > 0f && float.IsFinite(game.fillSpeed)))
        {
            problems.Add($"{who}: fillSpeed {game.fillSpeed} never fills a bar; it must be above 0.");
        }
        if (game.rotateBallList.Count == 0)
        {
            problems.Add($"{who}: rotateBallList is empty; the game needs at least one ball.");
        }
        if (game.barImageList.Count != game.rotateBallList.Count)
        {
            problems.Add($"{who}: {game.barImageList.Count} bars in barImageList for {game.rotateBallList.Count} balls; give each ball one bar.");
        }
        for (int i = 0; i < game.rotateBallList.Count; i++)
        {
            RotateBall? ball = game.rotateBallList[i];
            if (ball is null)
            {
                problems.Add($"{who}: rotateBallList[{i}] is missing.");
                continue;
            }
            string b = $"RotateBall on '{ball.Name}' (ball {i})";
            if (ball.target is null)
            {
                problems.Add($"{b}: target is not set; the ball has no centre to orbit.");
            }
            if (!(ball.rotateSpeed != 0f && float.IsFinite(ball.rotateSpeed)))
            {
                problems.Add($"{b}: rotateSpeed {ball.rotateSpeed} never turns the ball; give it a speed other than 0.");
                continue;
            }
            AngleStruct w = ball.angleStruct;
            float low = Math.Max(w.minAngle, 0f);
            float high = Math.Min(w.maxAngle, 180f);
            float step = Math.Abs(ball.DegreesPerSecond) / JudgedFrameRate;
            if (!(high - low > step))
            {
                problems.Add($"{b}: angleStruct {w} cannot be reached: the folded tilt runs from 0 to 180 and the window must be " +
                             $"wider than the {step:0.##}° the ball turns in a frame.");
            }
        }
        Throw(problems);
    }

    public static void CheckGear(GearMinigame gear)
    {
        ArgumentNullException.ThrowIfNull(gear);
        var problems = new List<string>();
        string who = $"GearMinigame on '{gear.Name}'";
        if (gear.mainCam is null)
        {
            problems.Add($"{who}: mainCam is not set; the gear cannot follow the pointer.");
        }
        else if (gear.mainCam.Projection != Projection.Orthographic)
        {
            problems.Add($"{who}: mainCam '{gear.mainCam.Name}' is a perspective camera; a pointer at depth 0 lands on the camera " +
                         "itself, not on the gear's plane. Make it orthographic.");
        }
        if (gear.correctform is null)
        {
            problems.Add($"{who}: correctform is not set; the gear has no place to fit.");
        }
        if (gear.GetComponent<Collider>() is null)
        {
            problems.Add($"{who}: the gear has no collider, so it can never be pressed.");
        }
        Throw(problems);
    }

    /// <summary>Checks a copy of the wire game: its manager must be the fourth child, and its <c>wireCount</c> must equal
    /// the wires that have a socket of their group.</summary>
    public static void CheckWire(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var problems = new List<string>();
        WireManager? manager = copy.Transform.ChildCount > 3 ? copy.Transform.GetChild(3).GameObject.GetComponent<WireManager>() : null;
        if (manager is null)
        {
            problems.Add($"Wire game '{copy.Name}': its fourth child must carry the WireManager; the workshop looks for it there.");
            Throw(problems);
            return;
        }
        int pairs = CountPairs(copy);
        if (manager.wireCount != pairs)
        {
            problems.Add($"WireManager on '{manager.Name}': wireCount {manager.wireCount} differs from the {pairs} pairs of wire and " +
                         $"socket the game has; set it to {pairs}.");
        }
        Throw(problems);
    }

    /// <summary>Wires matched one to one with a socket whose parent has the name of the wire's parent.</summary>
    public static int CountPairs(GameObject root)
    {
        List<Wire> wires = root.GetComponentsInChildren<Wire>(includeInactive: true);
        List<Place> places = root.GetComponentsInChildren<Place>(includeInactive: true);
        var free = new List<Place>(places);
        int pairs = 0;
        foreach (Wire wire in wires)
        {
            string? group = wire.Transform.Parent?.GameObject.Name;
            int match = free.FindIndex(p => group is not null && p.Transform.Parent?.GameObject.Name == group);
            if (match >= 0)
            {
                free.RemoveAt(match);
                pairs++;
            }
        }
        return pairs;
    }

    private static void Throw(List<string> problems)
    {
        if (problems.Count > 0)
        {
            throw new InvalidOperationException("The minigame cannot be solved: " + string.Join(" ", problems));
        }
    }
}
