/*
 * Measures pointer dragging, UI draw-list building and two physics queries against one prepared
 * scene. Setup lays out a grid of boxes and circles and a canvas of cards, then presses on a box
 * and leaves the pointer down, so the drag benchmark depends on that press still being held. It
 * also calls the drag, draw-list and overlap benchmarks itself, which lets the reused lists _draw
 * and _overlap grow before measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The pointer-facing engine work of a frame: a held drag on a collider (a full headless frame with the pick,
/// the UI check and the drag delivery), the UI draw list of a dealing-screen-sized canvas, a circle overlap and a
/// ray cast among fifty colliders. None of them may allocate once warmed up.
/// </summary>
[MemoryDiagnoser]
public class PointerUiBench
{
    private HeadlessHost _host = null!;
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<Collider2D> _overlap = new();
    private Ray _ray;
    private bool _flip;

    public sealed class Follower : Component, IPointerDragHandler
    {
        /// <summary>
        /// Setup reads this count as proof that the press reached a box.
        /// </summary>
        public int drags;
        public void OnPointerDrag(PointerEvent e) => drags++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var engine = _host.Engine;
        new GameObject("Camera", engine).AddComponent<Camera>(c =>
        {
            c.Projection = Projection.Orthographic;
            c.Transform.Position = new Vector3(0, 0, 10);
            c.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        });
        for (var i = 0; i < 25; i++)
        {
            var box = new GameObject("box " + i, engine);
            // Integer division picks the row and the remainder the column: box 12 lands at (-0.5,
            // 0), and its circle half a unit to the right, at the origin.
            box.Transform.Position = new Vector3(-2.5f + i % 5, -2 + i / 5, 0);
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f));
            box.AddComponent<Follower>();
            var circle = new GameObject("circle " + i, engine);
            circle.Transform.Position = new Vector3(-2.5f + i % 5 + 0.5f, -2 + i / 5, 0);
            circle.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        }

        var canvas = new GameObject("Canvas", engine).AddComponent<Canvas>();
        // Six cards of eight elements each, 48 in all; the 240 spacing leaves a gap of 40 between
        // panels 200 high.
        for (var card = 0; card < 6; card++)
        {
            var panel = Element(canvas.Transform, new Vector2(0, -600 + card * 240), new Vector2(900, 200));
            panel.GameObject.AddComponent<Image>(i => { i.CornerRadius = 24; i.Shadow = true; });
            for (var k = 0; k < 5; k++)
            {
                var meter = Element(panel.Transform, new Vector2(-300 + k * 80, -40), new Vector2(60, 30));
                meter.GameObject.AddComponent<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; });
            }
            var label = Element(panel.Transform, new Vector2(0, 40), new Vector2(800, 80));
            label.GameObject.AddComponent<Label>(l => l.Text = "$" + (1000 + card));
            var button = Element(panel.Transform, new Vector2(350, 0), new Vector2(120, 120));
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
        }

        // At x = 0.05 the ray passes between the boxes, whose nearest edge is at 0.3, and through
        // the outline of the circle at the origin.
        _ray = new Ray(new Vector3(0.05f, 0.05f, 10), -Vector3.UnitZ);
        // Hold the pointer on the centre box, which sits at world (-0.5, 0).
        var press = _host.Engine.Cameras.Main!.WorldToScreenPoint(new Vector3(-0.5f, 0, 0));
        _host.Pointer.Down(press.X, press.Y);
        for (var i = 0; i < 120; i++) FrameWhileDraggingACollider();
        // Fails the setup when no object holds the pointer or when fewer than 100 of the 120 moves
        // arrived as drags, since the drag benchmark would then time an idle pointer.
        if (_host.Engine.PointerTarget is not { } held || held.GetComponent<Follower>()!.drags < 100)
            throw new InvalidOperationException("The benchmark's press did not land on a collider.");
        UiDrawList();
        OverlapCircleAmongFifty();
    }

    private static RectTransform Element(Transform parent, Vector2 at, Vector2 size)
    {
        var go = new GameObject("element", parent.GameObject.Engine);
        go.Transform.SetParent(parent, keepWorldPlacement: false);
        return go.AddComponent<RectTransform>(r => { r.AnchoredPosition = at; r.SizeDelta = size; });
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWhileDraggingACollider()
    {
        // Alternating one step right and one step left makes each call a real movement while the
        // pointer stays on the box however many times it runs.
        _flip = !_flip;
        var p = _host.Pointer.Position;
        _host.Pointer.Move(p.X + (_flip ? 1 : -1), p.Y);
    }

    [Benchmark]
    public int UiDrawList()
    {
        _host.Engine.Ui.GetDrawList(_draw);
        return _draw.Count;
    }

    /// <summary>
    /// Radius 1.2 plus a circle's 0.2 reaches 1.4, so the circle at the origin and its four direct
    /// neighbours overlap, while the diagonal ones, at about 1.414, just miss.
    /// </summary>
    [Benchmark]
    public int OverlapCircleAmongFifty() => _host.Engine.PhysicsWorld.OverlapCircleAll(new Vector2(0, 0), 1.2f, _overlap);

    [Benchmark]
    public bool RaycastAmongFifty() => _host.Engine.PhysicsWorld.Raycast(_ray, out _);
}
