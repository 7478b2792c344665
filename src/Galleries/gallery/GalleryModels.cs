using System.Numerics;
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>The gallery's own arrangements of the art kit's models: the tools, the lot's bits, the workshop, a smoking car.</summary>
public static class GalleryModels
{
    /// <summary>
    /// The workshop as a model: its floor, walls, lamps and tool wall, with two podiums on the floor's lanes and a car
    /// on each, one waiting for repair and one done, as the player will see them.
    /// </summary>
    public static GameObject Workshop(EngineCore engine)
    {
        var root = new GameObject("WorkshopModel", engine);
        GalleryPlacement.Place(Props.Workshop(engine), root, Vector3.Zero, 0f);
        foreach (var (x, category, broken, yaw) in new[] { (-3.6f, CarCategory.MUSCLE, true, -30f), (3.6f, CarCategory.SEDAN, false, 25f) })
        {
            var podium = GalleryPlacement.Place(Props.Podium(engine), root, new Vector3(x, GalleryScenery.TurntableHeight * 0.9f, 0.4f), 0f);
            podium.Transform.LocalScale = new Vector3(0.9f);
            GalleryPlacement.Place(CarModels.Build(engine, category, broken), podium, Vector3.Zero, yaw);
        }
        return root;
    }

    /// <summary>Grey smoke puffing from a broken car's exhaust (the car's "Exhaust" marker).</summary>
    public static GameObject Smoking(GameObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var exhaust = car.FindChild("Exhaust") ?? car;
        exhaust.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 48;
            p.RateOverTime = 14f;
            p.StartLifetime = new FloatRange(1.1f, 1.7f);
            p.StartSpeed = new FloatRange(0.3f, 0.6f);
            p.StartSize = new FloatRange(0.26f, 0.38f);
            p.EndSizeFactor = 3.2f;
            p.StartColor = new Color(0.3f, 0.3f, 0.32f, 0.85f);
            p.EndColor = new Color(0.75f, 0.75f, 0.78f, 0f);
            p.Gravity = new Vector3(0, 0.35f, 0);
            p.VelocityOverLifetime = new Vector3(0, 0, -0.35f);
            p.ConeAngle = 25f;
            p.Radius = 0.04f;
            p.SimulationSpace = ParticleSpace.World;
            p.PlayOnEnable = true;
        });
        return car;
    }

    /// <summary>Hammer, drill and screwdriver lying side by side on the turntable.</summary>
    public static GameObject Tools(EngineCore engine)
    {
        var root = new GameObject("Tools", engine);
        // The hammer stands on the end of its handle; the drill's pivot is in its grip and the screwdriver's on its
        // axis, so those two are lifted to lie on the turntable.
        GalleryPlacement.Place(Props.Hammer(engine), root, new Vector3(-0.25f, 0, 0.02f), 25f);
        GalleryPlacement.Place(Props.Drill(engine), root, new Vector3(0.06f, 0.09f, -0.02f), -35f);
        GalleryPlacement.Place(Props.Screwdriver(engine), root, new Vector3(0.3f, 0.025f, 0.05f), 70f);
        return GalleryPlacement.CentreOnAxis(root);
    }

    /// <summary>A traffic cone, a stack of tyres, a price-tag sign and a coin.</summary>
    public static GameObject LotBits(EngineCore engine)
    {
        var root = new GameObject("LotBits", engine);
        GalleryPlacement.Place(Props.TrafficCone(engine), root, new Vector3(-0.55f, 0, 0.15f), 0f);
        GalleryPlacement.Place(Props.TyreStack(engine, 3), root, new Vector3(0.5f, 0, 0.2f), 25f);
        GalleryPlacement.Place(Props.PriceTagSign(engine), root, new Vector3(-0.1f, 0, -0.6f), -20f);
        var coin = GalleryPlacement.Place(Props.Coin(engine), root, new Vector3(0, 0.23f, 0.62f), 20f);
        coin.Transform.LocalScale = new Vector3(0.45f);
        return GalleryPlacement.CentreOnAxis(root);
    }
}
