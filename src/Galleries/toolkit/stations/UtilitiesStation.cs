using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Behaviour utilities: a three-state switch (StateSwitchController showing one group of lights per state, one light
/// shared by two states), a slider of seconds with its minutes-and-seconds text, and a row of cards that Shuffle puts
/// in a random order.
/// </summary>
public sealed class UtilitiesStation : ToolkitStation
{
    public enum Phase { Ready, Running, Done }

    private static readonly string[] s_Cards = ["A", "B", "C", "D", "E"];

    private ToolkitChoice? m_Phases;
    private ToolkitSlider? m_Seconds;
    private Button? m_Shuffle;

    public override string Title => "Behaviour utilities";

    public override string About =>
        "SwtichState shows one group per state and hides the rest (the white light is in two groups). The slider's " +
        "seconds read as minutes and seconds. Shuffle puts the cards in a uniformly random order.";

    /// <summary>The station's three-state switch (for tests).</summary>
    public StateSwitchController<Phase>? Switch { get; private set; }

    /// <summary>The cards in their current order.</summary>
    public List<string> Cards { get; } = [.. s_Cards];

    public override void Build(StationKit kit)
    {
        // Three groups of lights: red for Ready, amber and white for Running, green and white for Done.
        var lights = kit.Panel("Lights", 170, ToolkitUi.Night);
        GameObject Light(string name, float x, Color color)
        {
            // A dark socket shows where a light is when it is off.
            var socket = ToolkitUi.Box(lights, name + " socket", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(128, 128),
                Color.FromHex("#3A4658"), 64, raycast: false);
            return ToolkitUi.Box(socket, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112), color, 56, raycast: false);
        }
        var red = Light("Red", -300, ToolkitUi.Poor);
        var amber = Light("Amber", -100, ToolkitUi.Accent);
        var white = Light("White", 100, Color.FromHex("#F4F7FF"));
        var green = Light("Green", 300, ToolkitUi.Good);
        var board = new StateSwitchController<Phase>();
        board.AddState(Phase.Ready, [red]);
        board.AddState(Phase.Running, [amber, white]);
        board.AddState(Phase.Done, [green, white]);
        board.SwtichState(Phase.Ready);
        Switch = board;
        m_Phases = kit.Choice("StateSwitchController<Phase>", Enum.GetNames<Phase>(), 0, i =>
        {
            board.SwtichState((Phase)i);
            kit.Log($"SwtichState({(Phase)i}): {string.Join(", ", new[] { red, amber, white, green }.Where(l => l.ActiveSelf).Select(l => l.Name))} on");
        });

        m_Seconds = kit.Slider("FromSeconds_0toMAX", 0, 3700, 75.4f, v => TimeString.FromSeconds_0toMAX(v), v =>
        {
            if (MathF.Abs(v - m_LastLogged) >= 400 || v is 0 or 3700)
            {
                m_LastLogged = v;
                kit.Log($"FromSeconds_0toMAX({v:0.0}) = {TimeString.FromSeconds_0toMAX(v)}");
            }
        });

        var row = kit.Panel("Cards", 190);
        var cards = new Label[s_Cards.Length];
        for (var i = 0; i < s_Cards.Length; i++)
        {
            var card = ToolkitUi.Box(row, $"Card {i}", new Vector2(0.5f, 0.5f), new Vector2(-360 + 180 * i, 0), new Vector2(140, 160),
                ToolkitUi.Blue, 22, shadow: true, raycast: false);
            cards[i] = ToolkitUi.Text(card, "Letter", "", 80, Color.White, Vector2.Zero, new Vector2(130, 150));
        }
        void Show()
        {
            for (var i = 0; i < cards.Length; i++) cards[i].Text = Cards[i];
        }
        Show();
        m_Shuffle = kit.Button("Shuffle", () =>
        {
            Handy.Shuffle(Cards);
            Show();
            kit.Log("Shuffle: " + string.Join(" ", Cards));
        });
    }

    private float m_LastLogged = -1000f;

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        foreach (var option in m_Phases!.options) yield return StationKit.Tap(option);
        foreach (var step in kit.PressEveryControl().Skip(m_Phases.options.Count)) yield return step;
        yield return StationKit.Tap(m_Shuffle!);
    }
}
