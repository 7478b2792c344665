/*
 * Checks which game each car category starts, which root and camera are active while it runs, and
 * that a solved game reports one end and can be played again. Workshop builds the games with its
 * Screen as host, then hands them to the Screen and to the bot. When a game reports its end, the
 * Screen records it and closes it within the same callback. Solve steps the bot from the wait
 * condition until enough ends have been recorded.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Minigames;

/// <summary>The workshop's three games played through <see cref="WorkshopMinigames"/>, solved by the bot through the
/// pointer input, with a screen that counts the ends it hears.</summary>
public sealed class WorkshopMinigamesTests
{
    private sealed class Screen : IWorkshopMinigameHost
    {
        /// <summary>
        /// Nullable because the Screen is passed to the builder before the games exist. Workshop
        /// fills it in right after the build, and an end reported earlier would fail on it.
        /// </summary>
        public WorkshopMinigames? Games;
        public readonly List<PerformanceGameType> Ends = new();

        public void EngineMinigameEnd() => End(PerformanceGameType.ROUND);
        public void GearMinigameEnd() => End(PerformanceGameType.GEAR);
        public void WireMinigameEnd() => End(PerformanceGameType.WIRING);

        private void End(PerformanceGameType game)
        {
            Ends.Add(game);
            Games!.Close(game);
        }
    }

    private sealed class Workshop : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Screen Screen = new();
        public readonly WorkshopMinigamesObjects Objects;
        public readonly MinigameBot Bot;

        public Workshop()
        {
            Objects = WorkshopMinigamesBuilder.Build(Host.Engine, new WorkshopMinigamesOptions { Host = Screen });
            Screen.Games = Objects.Minigames;
            Bot = new MinigameBot(Objects.Minigames);
            Host.Tick();
        }

        public WorkshopMinigames Games => Objects.Minigames;

        /// <summary>Lets the bot play until the screen has heard <paramref name="ends"/> ends in all.</summary>
        public void Solve(int ends, double timeout = 40)
        {
            // The count covers all ends since the workshop was built, so the third round waits for
            // 3, not 1. The bot moves only when this condition is evaluated; RunFor alone does not
            // step it.
            Host.RunUntil(() =>
            {
                Bot.Step();
                return Screen.Ends.Count >= ends;
            }, timeout);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Null stands for a category without a game.
    /// </summary>
    public static TheoryData<CarCategory, PerformanceGameType?> Categories => new()
    {
        { CarCategory.SEDAN, PerformanceGameType.ROUND },
        { CarCategory.SPORTS, PerformanceGameType.ROUND },
        { CarCategory.MUSCLE, PerformanceGameType.GEAR },
        { CarCategory.CONVERTIBLE, PerformanceGameType.WIRING },
        { CarCategory.NONE, null },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Each_category_plays_its_game_in_its_own_camera_and_comes_back_with_one_end(CarCategory category, PerformanceGameType? expected)
    {
        using var workshop = new Workshop();
        Assert.Equal(expected, WorkshopMinigames.GameFor(category));
        bool played = workshop.Games.PlayFor(category);
        Assert.Equal(expected is not null, played);
        PerformanceGameType[] all = [PerformanceGameType.ROUND, PerformanceGameType.GEAR, PerformanceGameType.WIRING];
        foreach (PerformanceGameType game in all)
        {
            // With a null expectation the comparison is false for all three games, so the same
            // loop also proves that nothing was opened.
            Assert.Equal(game == expected, workshop.Objects.RootOf(game).ActiveInHierarchy);
            Assert.Equal(game == expected, workshop.Objects.CameraOf(game).IsActiveAndEnabled);
        }
        if (expected is not { } g)
        {
            Assert.Null(workshop.Games.Playing);
            return;
        }

        workshop.Solve(1);
        // Runs on after the solved game so that a second, late end would still be caught by the
        // comparison below.
        workshop.Host.RunFor(3);
        Assert.Equal([g], workshop.Screen.Ends);
        Assert.False(workshop.Objects.RootOf(g).ActiveInHierarchy);
        Assert.False(workshop.Objects.CameraOf(g).IsActiveAndEnabled);
        Assert.Null(workshop.Games.wireGO);
    }

    [Theory]
    [InlineData(PerformanceGameType.ROUND)]
    [InlineData(PerformanceGameType.GEAR)]
    [InlineData(PerformanceGameType.WIRING)]
    public void A_game_played_three_times_ends_once_each_time_and_starts_from_its_beginning(PerformanceGameType game)
    {
        using var workshop = new Workshop();
        for (int round = 1; round <= 3; round++)
        {
            workshop.Games.Play(game);
            if (game == PerformanceGameType.ROUND)
            {
                var engine = workshop.Objects.Engine;
                Assert.Equal(0, engine.Game.m_CurrentBallIndex);
                Assert.All(engine.Bars, b => Assert.Equal(0f, b.FillAmount));
            }
            if (game == PerformanceGameType.GEAR)
            {
                Assert.False(workshop.Objects.Gear.Gear.finish);
                // After a solved round the gear must have left its place again; otherwise the next
                // round would start already finished.
                Assert.NotSame(workshop.Objects.Gear.Place.Transform, workshop.Objects.Gear.Gear.Transform.Parent);
            }
            workshop.Solve(round);
            workshop.Host.RunFor(3);
            Assert.Equal(round, workshop.Screen.Ends.Count);
        }
        Assert.All(workshop.Screen.Ends, e => Assert.Equal(game, e));
    }

    [Fact]
    public void Starting_another_game_closes_the_one_that_was_shown()
    {
        using var workshop = new Workshop();
        workshop.Games.Play(PerformanceGameType.WIRING);
        // Kept before the second Play, because wireGO does not go on pointing to this copy once
        // the game is closed.
        GameObject copy = workshop.Games.wireGO!;
        workshop.Games.Play(PerformanceGameType.GEAR);
        workshop.Host.Tick();
        Assert.True(copy.IsDestroyed);
        Assert.False(workshop.Objects.Wire.Root.ActiveSelf);
        Assert.Equal(PerformanceGameType.GEAR, workshop.Games.Playing);
    }
}
