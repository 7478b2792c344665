/*
 * Builds the list of exhibits as data: each entry pairs its texts and numbers with a function that
 * takes an engine and makes the model. Listing the exhibits therefore builds no models; that work
 * waits until an entry's function is called. Entries are added in display order, and each call to
 * All makes a new list.
 */
using Kerbside.Art;
using Kerbside.Engine;

/// <summary>
/// What the gallery shows, in the row's order: every car in both looks, every character, then the props and the
/// workshop, each with its card's texts, its podium and its framing.
/// </summary>
public static class GalleryCatalogue
{
    /// <summary>
    /// Each row yields two neighbouring exhibits, clean then broken, so these four fill indexes 0
    /// to 7 and a new row shifts everything after it by two.
    /// </summary>
    private static readonly (CarCategory Category, string Name)[] Cars =
    [
        (CarCategory.SEDAN, "Sedan"), (CarCategory.MUSCLE, "Muscle car"),
        (CarCategory.CONVERTIBLE, "Convertible"), (CarCategory.SPORTS, "Sports car"),
    ];

    public static IReadOnlyList<GalleryExhibit> All()
    {
        var list = new List<GalleryExhibit>();
        foreach (var (category, name) in Cars)
        {
            // The lambda runs later but keeps its own category, because foreach gives each pass a
            // fresh variable.
            list.Add(new GalleryExhibit(name, "Clean: glossy, chrome trim", "CONDITION", 1f, 1f, 1f,
                engine => CarModels.Build(engine, category, broken: false), GalleryFraming.Car));
            list.Add(new GalleryExhibit(name, "Broken: dents, rust, smoke", "CONDITION", 0.3f, 1f, 1f,
                engine => GalleryModels.Smoking(CarModels.Build(engine, category, broken: true)), GalleryFraming.Car));
        }
        foreach (var look in CharacterModels.All)
        {
            // Any look other than the thief and the police falls through to the customer text.
            var role = look == CharacterLook.Thief ? "Thief: swipe up for police"
                : look == CharacterLook.Police ? "Police: comes when called"
                : "Customer: sells or buys";
            list.Add(new GalleryExhibit(Spaced(look.Name), role, "PATIENCE", look == CharacterLook.Thief ? 0.25f : 0.75f, 0.42f, 1.2f,
                engine => CharacterModels.Build(engine, look), new GalleryFraming(11.5f, 1.6f, 1.2f, 22f)));
        }
        list.Add(new GalleryExhibit("Workshop tools", "Hammer, drill, screwdriver", "DURABILITY", 0.8f, 0.36f, 2.4f,
            GalleryModels.Tools, new GalleryFraming(12f, 2.9f, 0.7f, 18f)));
        list.Add(new GalleryExhibit("On the lot", "Cone, tyres, coin, price tag", "TIDINESS", 0.55f, 0.45f, 0.95f,
            GalleryModels.LotBits, new GalleryFraming(14f, 2.6f, 1.0f, 22f)));
        list.Add(new GalleryExhibit("The counter", "Where deals are made", "BUSINESS", 0.9f, 0.5f, 1.1f,
            Props.Counter, new GalleryFraming(12f, 2.2f, 0.8f, 22f)));
        // The only entry that passes Swing; the others take its default.
        list.Add(new GalleryExhibit("The workshop", "Podiums, tool wall and lights", "READINESS", 0.7f, 1f, 0.3f,
            GalleryModels.Workshop, new GalleryFraming(22f, 9.5f, 2.1f, 26f), Swing: 30f));
        return list;
    }

    /// <summary>"SportyWoman" → "Sporty woman".</summary>
    public static string Spaced(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            // Each capital after the first character is split off singly, so a run of them breaks
            // up: "ABCar" gives "A b car".
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
