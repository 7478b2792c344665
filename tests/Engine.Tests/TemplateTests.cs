/*
 * Checks that an ObjectTemplate runs its recipe afresh for each Instantiate, holds Awake back
 * until the recipe is done and the copy is placed, and removes what was built when the recipe
 * fails. Most tests use BrokenSedan, whose root carries a CarEntry and one Door child. CarEntry
 * stores what it saw in Awake and can write to a Journal, so a test can compare both the values
 * and the order of Awake and Start.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class TemplateTests
{
    /// <summary>A designer-set component: a value and a list set by the recipe, and what it saw when it woke.</summary>
    private sealed class CarEntry : Component
    {
        public float moveDuration;
        public List<Vector3> waypoints = new();
        public Journal? journal;
        /// <summary>
        /// No recipe here sets a negative duration, so -1 means Awake has not run yet; the nested
        /// template test relies on this by testing for &gt;= 0.
        /// </summary>
        public float durationSeenInAwake = -1;
        public Vector3 positionSeenInAwake;
        public int childrenSeenInAwake = -1;

        protected internal override void Awake()
        {
            // These are snapshots: later changes to the component or its transform leave them
            // alone, so they show the state at the moment of waking.
            durationSeenInAwake = moveDuration;
            positionSeenInAwake = Transform.Position;
            childrenSeenInAwake = Transform.ChildCount;
            journal?.Add($"{Name}.Awake");
        }

        protected internal override void Start() => journal?.Add($"{Name}.Start");
    }

    /// <summary>
    /// Copies from one template share the journal passed in, while the objects, the component and
    /// its waypoint list are made anew on each run of the recipe.
    /// </summary>
    private static ObjectTemplate BrokenSedan(Journal? j = null) => new("Broken Sedan", engine =>
    {
        var root = new GameObject("Sedan", engine);
        root.AddComponent<CarEntry>(c =>
        {
            c.journal = j;
            c.waypoints.Add(new Vector3(0, 0, 10));
        }).moveDuration = 2.5f; // set after AddComponent returned: still before Awake
        // The child is added after the component, so a count of 1 seen in Awake proves that waking
        // waited for the rest of the tree.
        root.CreateChild("Door");
        // This placement holds only when Instantiate gets no position; a given position replaces
        // it.
        root.Transform.LocalPosition = new Vector3(0, 0, -40);
        return root;
    });

    [Fact]
    public void Awake_sees_every_value_the_recipe_set_the_whole_tree_and_the_placement()
    {
        using var host = new HeadlessHost();
        // The position passed here must win over the recipe's (0, 0, -40), and must do so before
        // Awake reads it.
        var car = BrokenSedan().Instantiate(host.Engine, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<CarEntry>()!;

        Assert.Equal(2.5f, car.durationSeenInAwake);
        Assert.Equal(1, car.childrenSeenInAwake);
        Assert.Equal(new Vector3(3, 0, 0), car.positionSeenInAwake);
    }

    [Fact]
    public void Without_a_position_a_copy_stays_where_the_recipe_put_it_under_the_given_parent()
    {
        using var host = new HeadlessHost();
        var podium = host.Make("Podium");
        podium.Transform.Position = new Vector3(100, 0, 0);

        var copy = BrokenSedan().Instantiate(podium.Transform);

        Assert.Same(podium.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, -40), copy.Transform.LocalPosition);
        // The podium is neither turned nor scaled, so the world position is the plain sum: (100,
        // 0, 0) + (0, 0, -40).
        Assert.Equal(new Vector3(100, 0, -40), copy.Transform.Position);
    }

    [Fact]
    public void Two_copies_share_no_state()
    {
        using var host = new HeadlessHost();
        var template = BrokenSedan();
        var a = template.Instantiate(host.Engine);
        var b = template.Instantiate(host.Engine);
        var ca = a.GetComponent<CarEntry>()!;
        var cb = b.GetComponent<CarEntry>()!;

        // Changes a list, a plain value and a child's name on the first copy; the second must
        // still have its one waypoint, 2.5 and \"Door\".
        ca.waypoints.Add(Vector3.One);
        ca.moveDuration = 9;
        a.Transform.GetChild(0).GameObject.Name = "Open Door";

        Assert.NotSame(a, b);
        Assert.Single(cb.waypoints);
        Assert.Equal(2.5f, cb.moveDuration);
        Assert.Equal("Door", b.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void A_copy_made_during_a_frame_wakes_at_once_and_starts_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var template = BrokenSedan(j);

        host.InUpdate(() => template.Instantiate(host.Engine));
        // The frame that made the copy is over by now, yet only Awake has been written; Start
        // waits for the Tick below.
        Assert.Equal(["Sedan.Awake"], j.Lines);
        host.Tick();
        Assert.Equal(["Sedan.Awake", "Sedan.Start"], j.Lines);
    }

    [Fact]
    public void A_template_copied_inside_another_recipe_wakes_only_after_the_outer_recipe_is_done()
    {
        using var host = new HeadlessHost();
        var inner = BrokenSedan();
        var order = new List<string>();
        var outer = new ObjectTemplate("Lot", engine =>
        {
            var lot = new GameObject("Lot", engine);
            // This copy is complete, but the outer recipe is still running, so its Awake must
            // wait; waking now would miss anything the outer recipe sets later.
            var car = inner.Instantiate(lot.Transform);
            order.Add($"inner built, awake={car.GetComponent<CarEntry>()!.durationSeenInAwake >= 0}");
            return lot;
        });

        var copy = outer.Instantiate(host.Engine);

        Assert.Equal(["inner built, awake=False"], order);
        // Once the outer Instantiate returns, the inner car has woken and its snapshot has gone
        // from -1 to 2.5.
        Assert.Equal(2.5f, copy.Transform.GetChild(0).GameObject.GetComponent<CarEntry>()!.durationSeenInAwake);
    }

    [Fact]
    public void A_recipe_that_throws_leaves_nothing_behind_and_the_message_names_the_template()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var template = new ObjectTemplate("Police Officer", engine =>
        {
            // The root, its component and a child all exist before the throw, so there is a
            // half-built tree to clean up.
            var root = new GameObject("Officer", engine);
            root.AddComponent<CarEntry>(c => c.journal = j);
            root.CreateChild("Hat");
            throw new InvalidOperationException("waypoints too short");
        });
        // Taken before the call, so an equal count afterwards means both the root and the hat are
        // gone.
        var objects = host.Engine.ObjectCount;

        var ex = Assert.Throws<InvalidOperationException>(() => template.Instantiate(host.Engine));

        Assert.Equal("Template 'Police Officer' could not be copied: waypoints too short", ex.Message);
        Assert.Equal(objects, host.Engine.ObjectCount);
        Assert.Empty(host.Engine.Scenes.ActiveScene.Roots);
        // An empty journal shows that the component never woke, though it had been added before
        // the recipe failed.
        Assert.Empty(j.Lines);
    }

    [Fact]
    public void A_recipe_that_returns_nothing_is_refused()
    {
        using var host = new HeadlessHost();
        // A null result is reported in the same form as a recipe that throws, with the template
        // named first.
        var ex = Assert.Throws<InvalidOperationException>(() => new ObjectTemplate("Empty", _ => null!).Instantiate(host.Engine));
        Assert.Equal("Template 'Empty' could not be copied: the recipe returned no object", ex.Message);
    }

    [Fact]
    public void Each_copy_is_built_in_the_engine_it_is_given_whichever_engine_the_thread_last_ran()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost(); // the thread's running engine from here on
        var template = BrokenSedan();

        var inFirst = template.Instantiate(first.Engine);
        // No engine is passed here; it comes from the parent's transform.
        var underSecond = template.Instantiate(second.Make("Podium").Transform);

        Assert.Same(first.Engine, inFirst.Engine);
        // The door is made by CreateChild without naming an engine, so this checks that a child
        // takes its parent's engine.
        Assert.Same(first.Engine, inFirst.Transform.GetChild(0).GameObject.Engine);
        Assert.Contains(inFirst, first.Engine.Scenes.ActiveScene.Roots);
        Assert.Same(second.Engine, underSecond.Engine);
        Assert.Equal(2.5f, inFirst.GetComponent<CarEntry>()!.durationSeenInAwake);
    }

    [Fact]
    public void A_parent_in_another_engine_is_refused_before_the_recipe_runs()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var elsewhere = second.Make("Podium");
        var objects = first.Engine.ObjectCount;

        // The engine argument and the parent's engine disagree, so neither can be silently
        // preferred; the message names the parent at fault.
        var ex = Assert.Throws<ArgumentException>(() => BrokenSedan().Instantiate(first.Engine, elsewhere.Transform));

        Assert.Contains("'Podium'", ex.Message);
        Assert.Contains("another engine", ex.Message);
        Assert.Equal(objects, first.Engine.ObjectCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_template_needs_a_name(string name)
    {
        // The recipe would return null if it ran, but the constructor refuses the name first, and
        // ParamName shows which argument was at fault.
        var ex = Assert.Throws<ArgumentException>(() => new ObjectTemplate(name, _ => null!));
        Assert.Equal("name", ex.ParamName);
    }
}
