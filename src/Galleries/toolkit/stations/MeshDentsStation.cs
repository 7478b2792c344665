/*
 * Shows a generated mesh that a finger can dent, joining two components: the generator builds the
 * faces and the deformation controller pushes their vertices. Build creates the generator first,
 * because the controller needs a reference to it, then wires the pickers to set a generator field
 * and regenerate. A readout polls the controller for the status text and logs a line when a press
 * ends. Autoplay drags over the room that Build reserved, so Build has to run first.
 */
using System.Numerics;
using com.brindlecove.Mesh;
using Kerbside.Engine;

/// <summary>
/// Mesh dents: a plane, cube or sphere built of grid faces (BasicMeshGenerator) at a chosen resolution, its face toward
/// the player dented wherever the finger presses and drags (MeshDeformationController), and a reset.
/// </summary>
public sealed class MeshDentsStation : ToolkitStation
{
    /// <summary>
    /// Offered in this order by the picker. Index 1 (10) is both the generator's starting value and
    /// the picker's starting choice, and the two have to agree.
    /// </summary>
    private static readonly int[] s_Resolutions = [4, 10, 24];

    private ToolkitRoom? m_Room;
    private ToolkitChoice? m_Shapes;
    private ToolkitChoice? m_Resolution;
    private Button? m_Reset;

    public override string Title => "Mesh dents";

    public override string About =>
        "Press and drag on the shape's front face to dent it: each vertex near the press sinks once (pressing again " +
        "pushes no further). Shape and resolution rebuild it; Reset smooths it out.";

    public BasicMeshGenerator? Generator { get; private set; }
    public MeshDeformationController? Dents { get; private set; }

    public override void Build(StationKit kit)
    {
        m_Room = ToolkitRoom.Reserve(kit, "Workbench", 400);
        var holder = kit.World.CreateChild("Shape");
        holder.Transform.Position = m_Room.At(0, 0, 1f);
        // The first face (up) turned toward the player, tipped a little so the shape reads as solid.
        holder.Transform.EulerAngles = new Vector3(-62, 28, 0);
        holder.Transform.LocalScale = Vector3.One * 0.85f;
        Generator = holder.AddComponent<BasicMeshGenerator>(g =>
        {
            g.shapeOfMesh = Shape.Cube;
            g.resolution = s_Resolutions[1];
            g.faceMaterial = new Material("dent", ToolkitUi.Accent, gloss: 0.6f);
        });
        var generator = Generator;
        // The first face points up in the shape's own axes, so a direction of -Y drives its
        // vertices inward, away from the player.
        Dents = kit.World.AddComponent<MeshDeformationController>(d =>
        {
            d.cameraReference = kit.Camera;
            d.basicMeshGeneratorReference = generator;
            d.impactArea = 0.03f;
            d.meshDeformDirection = new Vector3(0, -0.08f, 0);
        });
        var dents = Dents;
        // The index is cast straight to Shape, so the captions have to follow the order of that
        // enum. The starting index 1 matches the cube set on the generator above.
        m_Shapes = kit.Choice("Shape", ["Plane", "Cube", "Sphere"], 1, i =>
        {
            generator.shapeOfMesh = (Shape)i;
            generator.Generate();
            kit.Log($"shapeOfMesh = {(Shape)i}: {generator.NumberOfMeshFace} face(s)");
        });
        m_Resolution = kit.Choice("Resolution", s_Resolutions.Select(r => $"{r} × {r}").ToArray(), 1, i =>
        {
            // The field is set before Generate so that the rebuild uses it.
            generator.resolution = s_Resolutions[i];
            generator.Generate();
            kit.Log($"resolution = {s_Resolutions[i]}: {generator.GetMeshFilter(0)?.Mesh?.VertexCount} vertices a face");
        });
        m_Reset = kit.Button("Reset", () =>
        {
            dents.ResetDeformation();
            kit.Log("ResetDeformation(): every vertex back where it was made");
        });
        var status = ToolkitUi.Text(m_Room.Area, "Status", "", 32, ToolkitUi.Muted, new Vector2(0, -180), new Vector2(900, 44));
        // Holds the press state seen by the previous read and is shared between calls of the
        // closure below.
        var pressed = false;
        kit.World.AddComponent<ToolkitReadout>(r =>
        {
            r.label = status;
            r.read = () =>
            {
                // True only on the change from pressed to released: the last read saw a press and
                // this one doesn't. A dent is thus logged once per press, not on each read while
                // the finger moves.
                if (dents.IsPressed != pressed && !dents.IsPressed)
                    kit.Log($"Dented: {dents.Points.Count(p => !p.IsDeformationAllowed())} of {dents.Points.Count} vertices pushed");
                pressed = dents.IsPressed;
                // A vertex sinks once, so one that no longer allows deformation counts as dented.
                return $"{dents.Points.Count(p => !p.IsDeformationAllowed())} of {dents.Points.Count} vertices dented";
            };
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        var bench = m_Room!.Area;
        yield return StationKit.Drag(bench, new Vector2(160, 120), frames: 40);
        yield return StationKit.Drag(bench, new Vector2(-150, -90), frames: 40);
        // A drag follows each control, so a newly built shape, or one just smoothed by Reset, is
        // dented again before the next control is pressed.
        foreach (var step in kit.PressEveryControl())
        {
            yield return step;
            yield return StationKit.Drag(bench, new Vector2(120, -60), frames: 30);
        }
    }
}
