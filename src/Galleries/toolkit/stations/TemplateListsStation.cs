/*
 * Builds a shelf that lends out preloaded cubes, and a chart that shows how often each kind is
 * drawn. One index (0 red, 1 blue, 2 yellow) ties together the kinds, templates, counts, bars and
 * shares, so they must keep the same order. Build creates the list first, and the button handlers
 * then capture it. A pulled copy is recorded twice, in the list's own active entries and in
 * m_Slots, and the two must change together. The histogram borrows from the same list but returns
 * each copy at once, so it leaves the slots alone.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.Math;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>
/// Template lists: a preloaded shelf of red, blue and yellow cubes (ratios 1, 2 and 3 of a stock of 2) to pull at
/// random or by name and push back, with its live counts; and a thousand draws counted beside the shares the ratios
/// promise.
/// </summary>
public sealed class TemplateListsStation : ToolkitStation
{
    public const int Slots = 6;
    public const int Draws = 1000;

    /// <summary>
    /// Must stay above s_Templates: static initialisers run in textual order, and the templates are
    /// made from this array. The names are also lookup keys, since a drawn copy is counted by
    /// matching its Name to one of them.
    /// </summary>
    private static readonly (string Name, float Ratio, Color Color)[] s_Kinds =
    [
        ("red", 1f, Color.FromHex("#FF5A4D")), ("blue", 2f, UiPalette.Blue), ("yellow", 3f, UiPalette.CoinGold),
    ];

    private static readonly ObjectTemplate[] s_Templates = s_Kinds
        .Select(k => new ObjectTemplate("Shelf " + k.Name, e => StationArt.Cube(e, k.Name, 0.42f, k.Color)))
        .ToArray();

    /// <summary>
    /// One entry per place on the shelf, null when free. With places 0, 1 and 2 taken, pushing back
    /// the copy in 1 sends the next pull to 1.
    /// </summary>
    private readonly GameObject?[] m_Slots = new GameObject?[Slots];
    private Button[]? m_Buttons;
    private Button? m_Histogram;

    public override string Title => "Template lists";

    public override string About =>
        "A preloaded list keeps hidden copies (ratio × stock: 2, 4, 6) and hands one out at random by ratio or by name; " +
        "pushed back, it waits at the end of its line. A thousand draws land near the ratios' shares.";

    public PreLoadedTemplateList? Shelf { get; private set; }

    /// <summary>The last histogram's counts by template.</summary>
    public int[] Counts { get; } = new int[3];

    public override void Build(StationKit kit)
    {
        var view = ToolkitOpenArea.Make(kit, "Shelf", 190);
        var positions = new Vector3[Slots];
        for (var i = 0; i < Slots; i++)
            positions[i] = kit.WorldAt(ToolkitUi.Area(view, $"Slot {i}", new Vector2(0.5f, 0.5f), new Vector2(-400 + 160 * i, 0), new Vector2(100, 100)), 10);
        var shelfObject = kit.World.CreateChild("PreLoadedTemplateList", kit.WorldAt(view, 10) + new Vector3(0, -5, 0));
        var shelf = shelfObject.AddComponent<PreLoadedTemplateList>(l =>
        {
            l.numberOfTemplateForEachType = 2;
            l.templateInfoReferences = s_Kinds.Select((k, i) => new TemplateInfo { ratioOfSpawn = k.Ratio, templateReference = s_Templates[i] }).ToArray();
        });
        Shelf = shelf;
        var counts = kit.Label("", 34, ToolkitUi.Muted, 56);
        counts.GameObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = counts;
            l.text = () => $"idle: red {shelf.IdleCount(0)} · blue {shelf.IdleCount(1)} · yellow {shelf.IdleCount(2)} · out {shelf.m_ListOfActivePreloadedObjects.Count}";
        });

        void Place(GameObject? copy, string how)
        {
            if (copy is null)
            {
                kit.Log($"{how}: nothing (callers check for none)");
                return;
            }
            // Takes the first free place. Callers must check Full() first, since a full shelf
            // gives -1 here and the next line would throw.
            var slot = Array.IndexOf(m_Slots, null);
            m_Slots[slot] = copy;
            copy.Transform.Position = positions[slot];
            copy.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.45f, 0);
            kit.Log($"{how}: a {copy.Name} copy");
        }

        // Runs before the pull, so that no copy leaves the list without a place to stand.
        bool Full()
        {
            if (Array.IndexOf(m_Slots, null) >= 0) return false;
            kit.Log("the shelf is full: push one back");
            return true;
        }

        m_Buttons = kit.Buttons(
            ("Pull random", () => { if (!Full()) Place(shelf.PullPreloadedObject(), "PullPreloadedObject()"); }),
            ("Pull red", () => { if (!Full()) Place(shelf.PullPreloadedObject(s_Templates[0]), "PullPreloadedObject(red)"); }),
            ("Push back", () =>
            {
                // With nothing out, this relies on the default element carrying a null reference,
                // which the check below reports.
                var oldest = shelf.m_ListOfActivePreloadedObjects.FirstOrDefault().gameObjectReference;
                if (oldest is null)
                {
                    kit.Log("Push back: nothing is out");
                    return;
                }
                // Needs every copy that is out to have a slot. That holds because Place records
                // each one the buttons pull, and the histogram keeps none.
                m_Slots[Array.IndexOf(m_Slots, oldest)] = null;
                shelf.PushPreloadedObject(oldest, t_IsDeactivateObject: true);
                kit.Log($"PushPreloadedObject({oldest.Name}, hide)");
            }));

        var chart = kit.Panel("Histogram", 250);
        // A kind's share is the width between its two bounds: ratios 1, 2 and 3 of a total of 6
        // promise about 17, 33 and 50 %.
        var shares = MathFunction.PriorityBounds(s_Kinds.Select(k => k.Ratio).ToArray(), null);
        var bars = new Image[3];
        var texts = new Label[3];
        for (var i = 0; i < 3; i++)
        {
            var y = 70 - 70 * i;
            ToolkitUi.Text(chart, $"Name {i}", s_Kinds[i].Name, 32, ToolkitUi.Ink, new Vector2(-410, y), new Vector2(140, 50), TextAlignment.MiddleLeft);
            var track = ToolkitUi.Box(chart, $"Track {i}", new Vector2(0.5f, 0.5f), new Vector2(-40, y), new Vector2(560, 40), ToolkitUi.Track, 20, raycast: false);
            var bar = ToolkitUi.Box(track, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 40), s_Kinds[i].Color, 20, raycast: false);
            bars[i] = bar.GetComponent<Image>()!;
            bars[i].FillMethod = FillMethod.Horizontal;
            bars[i].FillAmount = 0;
            // The expected share, as a mark across the track (the scale runs to 60 %).
            var expected = shares[i].higherPriority - shares[i].lowerPriority;
            // The track is 560 wide around 0, so its left edge is -280. A share of 0.5 puts the
            // mark at -280 + 560 × 0.5 / 0.6, about 187.
            ToolkitUi.Box(track, "Expected", new Vector2(0.5f, 0.5f), new Vector2(-280 + 560 * expected / 0.6f, 0), new Vector2(8, 56), ToolkitUi.Ink, 4, raycast: false);
            texts[i] = ToolkitUi.Text(chart, $"Share {i}", $"expect {expected:P0}", 28, ToolkitUi.Muted, new Vector2(375, y), new Vector2(250, 50), TextAlignment.MiddleRight);
        }
        m_Histogram = kit.Button("Draw 1,000", () =>
        {
            Array.Clear(Counts);
            for (var n = 0; n < Draws; n++)
            {
                var copy = shelf.PullPreloadedObject();
                // A draw that finds no copy is skipped, yet the shares below still divide by all
                // the draws, so the counts can add up to less than 1,000.
                if (copy is null) continue;
                Counts[Array.IndexOf(s_Kinds.Select(k => k.Name).ToArray(), copy.Name)]++;
                // Returning the copy within the same pass means the loop holds one at a time and
                // does not use up the stock.
                shelf.PushPreloadedObject(copy, t_IsDeactivateObject: true);
            }
            for (var i = 0; i < 3; i++)
            {
                var expected = shares[i].higherPriority - shares[i].lowerPriority;
                // Uses the same 60 % scale as the expected mark, so the two can be compared: 500
                // draws fill 0.5 / 0.6, about 0.83 of the track.
                bars[i].FillAmount = Counts[i] / (float)Draws / 0.6f;
                texts[i].Text = $"{Counts[i] / (float)Draws:P1} / {expected:P0}";
            }
            kit.Log($"1,000 draws: red {Counts[0]}, blue {Counts[1]}, yellow {Counts[2]}");
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Needs Build to have run, and the indices follow the order given to kit.Buttons. If each
        // pull finds a copy, three are still out when the draws begin.
        var (random, red, push) = (m_Buttons![0], m_Buttons[1], m_Buttons[2]);
        yield return StationKit.Tap(random);
        yield return StationKit.Tap(random);
        yield return StationKit.Tap(red);
        yield return StationKit.Tap(push);
        yield return StationKit.Tap(random);
        yield return StationKit.Tap(m_Histogram!, 60);
    }
}
