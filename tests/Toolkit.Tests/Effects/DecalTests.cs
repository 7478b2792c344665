/*
 * Checks two ways of marking surfaces in a headless host: painting decals into a texture and
 * placing pooled splat sprites. For textures, ProcessTextureForDecyle has to come first, because
 * it cuts the picture into a table of pixel groups and gives each pixel a saturation.
 * GetDecyleTexture then turns a position between 0 and 1 into one of those groups and colours its
 * pixels. The splat test drives a controller that borrows sprites from a preloaded pool and hands
 * them back. Each test builds its own host, so no texture, log or pool carries over.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Effects;

public sealed class DecalTests
{
    /// <summary>
    /// The fixed seed makes whatever is drawn from random repeat from run to run, so a failure can
    /// be reproduced.
    /// </summary>
    private static DecyleForTexture Decals(HeadlessHost host, bool overrideAllowed = false) =>
        new GameObject("Decals", host.Engine).AddComponent<DecyleForTexture>(d =>
        {
            d.IsOverrideAllow = overrideAllowed;
            d.random = new Random(3);
        });

    /// <summary>
    /// An area is the share of each side that one group covers, so 0.05 gives 1 / 0.05 = 20 groups
    /// each way, and 200 x 100 pixels make groups of 10 x 5. With 205 x 103 the division leaves 5
    /// columns and 3 rows over, so the last column of groups is 15 wide and the last row 8 high.
    /// The number of groups is capped by the number of pixels, which is why a height of 4 gives 4
    /// groups, not 10.
    /// </summary>
    public static TheoryData<int, int, float, int, int, int, int> Groups => new()
    {
        // width, height, group area, groups across, groups up, pixels across, pixels up (per group)
        { 200, 100, 0.05f, 20, 20, 10, 5 },
        { 205, 103, 0.05f, 20, 20, 10, 5 },   // leftover pixels join the last group of their row or column
        { 64, 64, 0.25f, 4, 4, 16, 16 },
        { 10, 4, 0.1f, 10, 4, 1, 1 },         // more groups than pixels: one pixel a group
        { 30, 30, 1f, 1, 1, 30, 30 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_group_table_follows_the_group_area_and_every_pixel_belongs_to_a_group(int w, int h, float area, int across, int up,
        int pixelsAcross, int pixelsUp)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var decals = Decals(host);
        decals.ProcessTextureForDecyle(new Texture("Wall", w, h), DecyleForTexture.DecyleShape.square, false, area, -1, -1);
        var info = Assert.Single(decals.decyleTextureContainer.decyleTextureInfo);
        Assert.Equal((across, up, across * up), (info.numberOfHorizontalPixelGroup, info.numberOfVerticalPixelGroup, info.numberOfPixelGroupInfo));
        // A group's position is its corner plus half its size in whole pixels: for groups of 10 x
        // 5 the first lies at (5, 2).
        Assert.Equal(new PixelPoint(pixelsAcross / 2, pixelsUp / 2), info.pixelGroupInfo[0].pixelGroupPosition);
        // Groups are stored row by row, so index 1 + across is column 1 of row 1, at (15, 7) for
        // groups of 10 x 5. A table of a single group has no such entry, hence the condition.
        if (across > 1 && up > 1)
            Assert.Equal(new PixelPoint(pixelsAcross / 2 + pixelsAcross, pixelsUp / 2 + pixelsUp), info.pixelGroupInfo[1 + across].pixelGroupPosition);
        // The leftover pixels are what this sum guards: if they were dropped, 205 x 103 would
        // count 20 x 20 x 50 = 20000 pixels instead of 21115.
        Assert.Equal(w * h, info.pixelGroupInfo.Sum(p => p.numberOfPixelsInThisGroup));
        // A square has no fade, so saturation is 1 from the centre to the edge; the painting test
        // below relies on this for its single flat colour.
        Assert.All(info.pixelGroupInfo.SelectMany(p => p.pixelInfo), p => Assert.Equal(1f, p.colorSaturation));
        Assert.Contains(log.Entries, e => e.Message == $"(Horizontal, Vertical) : ({across},{up})");
        Assert.Contains(log.Entries, e => e.Message == $"(PixelOnHorizontal, PixelOnVertical) : ({pixelsAcross},{pixelsUp})");
    }

    /// <summary>
    /// A position is scaled by the 20 groups of each side and cut to a whole number: 0.5 gives
    /// column 10. A position of 1 would give 20, one past the end, so it is held at 19; 1.5 also
    /// ends at 19 and -2 at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10, 10)]
    [InlineData(1f, 1f, 19, 19)]      // a position of 1 paints the last group
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(1.5f, -2f, 19, 0)]    // clamped onto the picture
    public void A_square_decal_paints_the_rim_colour_over_its_whole_group(float x, float y, int column, int row)
    {
        using var host = new HeadlessHost();
        var decals = Decals(host);
        var wall = new Texture("Wall", 200, 100, Color.Black);
        // The area of -1 falls back to a default that gives the same 20 x 20 grid as 0.05, which
        // the divisions by 10 and 5 below depend on.
        decals.ProcessTextureForDecyle(wall, DecyleForTexture.DecyleShape.square, false, -1, -1, -1);
        var version = wall.Version;
        decals.GetDecyleTexture(0, wall, new Vector2(x, y), new Color(1, 0, 0, 1));

        // At saturation 1 the painted colour lies halfway between the decal colour and white, so
        // red (1, 0, 0) becomes (1, 0.5, 0.5).
        var rim = new Color(1, 0.5f, 0.5f, 1);
        // The version rises by one for the whole decal, not once per pixel.
        Assert.Equal(version + 1, wall.Version);
        for (var px = 0; px < 200; px++)
            for (var py = 0; py < 100; py++)
            {
                var inside = px / 10 == column && py / 5 == row;
                var c = wall.GetPixel(px, py);
                // Painted pixels are compared with a tolerance because their colour is computed;
                // pixels outside the group must be exactly the black they started with, so that a
                // decal spilling over by one pixel is caught.
                Assert.True(inside ? Near(c, rim) : c == Color.Black, $"pixel ({px}, {py}) is {c}");
            }
    }

    /// <summary>
    /// An area of 0.1 cuts 120 x 60 pixels into 10 x 10 groups of 12 x 6. The circle's table is
    /// filled over several frames, so the group data may be read only after IsProcessing turns
    /// false.
    /// </summary>
    [Fact]
    public void A_circle_group_paints_its_centre_in_the_pure_decal_colour_and_is_computed_over_frames()
    {
        using var host = new HeadlessHost();
        var decals = Decals(host);
        var wall = new Texture("Wall", 120, 60, Color.Black);
        decals.ProcessTextureForDecyle(wall, DecyleForTexture.DecyleShape.circle, false, 0.1f, 1.5f, 0.2f);
        Assert.True(decals.IsProcessing, "a circle pre-computation of 1.2 million tests takes several frames");
        // The limit of 5 keeps a computation that never ends from hanging the test.
        host.RunUntil(() => !decals.IsProcessing, 5);
        var info = Assert.Single(decals.decyleTextureContainer.decyleTextureInfo);
        // Column 3 of row 4 in rows of ten groups, index 43. The position painted below, (0.35,
        // 0.45), scales to (3.5, 4.5) and so falls in the middle of this same group, away from
        // borders where rounding could pick a neighbour.
        var group = info.pixelGroupInfo[3 + 4 * 10];
        var centre = group.pixelGroupPosition;
        // Saturation 0 stands for the pure decal colour, the opposite end from the square's 1.
        // Single also fails if the centre is missing from its group or listed twice.
        Assert.Equal(0f, group.pixelInfo.Single(p => p.pixelPosition == centre).colorSaturation);
        Assert.All(group.pixelInfo, p => Assert.InRange(p.colorSaturation, 0f, 1f));

        decals.GetDecyleTexture(0, wall, new Vector2(0.35f, 0.45f), new Color(0, 0, 1, 1));
        Assert.Equal(new Color(0, 0, 1, 1), wall.GetPixel(centre.x, centre.y));
    }

    /// <summary>
    /// Three calls fail in turn: an area of 0, which lies outside (0,1]; a circle on 1024 x 1024 =
    /// 1048576 pixels, over the limit of 262144; and a paint request with index 0 while the table
    /// is still empty. Each logs one error and throws nothing, so the order of the messages is the
    /// order of the calls.
    /// </summary>
    [Fact]
    public void Bad_inputs_are_errors_that_leave_everything_as_it_was()
    {
        using var host = new HeadlessHost();
        var decals = Decals(host);
        using var log = host.Log.Capture();
        decals.ProcessTextureForDecyle(new Texture("Wall", 20, 20), DecyleForTexture.DecyleShape.square, false, 0f, -1, -1);
        decals.ProcessTextureForDecyle(new Texture("Huge", 1024, 1024), DecyleForTexture.DecyleShape.circle, false, -1, -1, -1);
        Assert.Empty(decals.decyleTextureContainer.decyleTextureInfo);
        Assert.False(decals.IsProcessing);

        var wall = new Texture("Wall", 20, 20, Color.Black);
        var version = wall.Version;
        // On a bad index the caller gets the same texture object back, and its unchanged version
        // shows that no pixel was written.
        Assert.Same(wall, decals.GetDecyleTexture(0, wall, new Vector2(0.5f, 0.5f), Color.White));
        Assert.Equal(version, wall.Version);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.EndsWith("Invalid pixel group area : 0, Should be between (0,1]", errors[0]);
        Assert.Contains("texture 'Huge' of 1024x1024 is larger than 262144 pixels", errors[1]);
        Assert.Equal("Invalid TextureIndex : 0, Should be between [0,0)", errors[2]);
    }

    /// <summary>
    /// The areas 0.05 and 0.1 give 20 and 10 groups across, so the number left in the table tells
    /// which call won. Single holds in both cases: a repeated texture never adds a second entry.
    /// </summary>
    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 10)]
    public void A_second_pre_computation_of_a_texture_replaces_the_first_only_when_allowed(bool allowed, int across)
    {
        using var host = new HeadlessHost();
        var decals = Decals(host, allowed);
        var wall = new Texture("Wall", 200, 100);
        decals.ProcessTextureForDecyle(wall, DecyleForTexture.DecyleShape.square, false, 0.05f, -1, -1);
        decals.ProcessTextureForDecyle(wall, DecyleForTexture.DecyleShape.square, false, 0.1f, -1, -1);
        Assert.Equal(across, Assert.Single(decals.decyleTextureContainer.decyleTextureInfo).numberOfHorizontalPixelGroup);
    }

    /// <summary>
    /// The pool holds 3 splats and each round takes 2, so four rounds need 8. They can be served
    /// only if hiding really returns the splats.
    /// </summary>
    [Fact]
    public void Hidden_splats_go_back_to_the_pool_and_an_order_of_minus_one_is_kept()
    {
        using var host = new HeadlessHost();
        var template = new ObjectTemplate("Splat", e =>
        {
            var go = new GameObject("Splat", e);
            var sprite = go.AddComponent<WorldSprite>();
            go.AddComponent<SpriteSplatter>(s => s.spriteRendererReference = sprite);
            return go;
        });
        var root = new GameObject("Splats", host.Engine);
        var pool = root.AddComponent<PreLoadedTemplateList>(p =>
        {
            p.numberOfTemplateForEachType = 3;
            p.templateInfoReferences = [new TemplateInfo { ratioOfSpawn = 1f, templateReference = template }];
        });
        var controller = root.AddComponent<DecyleUsingSpriteMaskController>(c => c.splatPool = pool);
        // A frame runs before the first use, so that the components' start-up work is done.
        host.StepFrames();
        controller.CreateSplatterWithColor(Vector3.Zero, Color.White, 3);
        Assert.Empty(controller.ActiveSplatters); // not enabled yet
        controller.EnableSpriteSplatting(null, null);
        for (var round = 0; round < 4; round++)
        {
            controller.CreateSplatterWithColor(new Vector3(round, 0, 0), new Color(1, 0, 0, 1), 5);
            controller.CreateSplatterWithColor(Vector3.Zero, Color.White, -1);
            Assert.Equal(5, controller.ActiveSplatters[0].SortingOrder);
            // Tested in the first round alone: an order of -1 leaves the sprite's order untouched,
            // so a splat reused in a later round may still carry the 5 from its earlier use.
            if (round == 0) Assert.Equal(0, controller.ActiveSplatters[1].SortingOrder); // a fresh splat, its order left
            controller.HideAllSplat();
            // The splats need not be back the moment HideAllSplat returns; the test allows three
            // frames before it counts them.
            host.StepFrames(3);
            Assert.Empty(controller.ActiveSplatters);
            Assert.Equal(3, pool.IdleCount(0));
        }
    }

    /// <summary>
    /// Compares each channel on its own. The tolerance of 0.01 is wider than one step of an 8-bit
    /// channel, 1/255 or about 0.004.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) < 0.01f && Math.Abs(a.G - b.G) < 0.01f && Math.Abs(a.B - b.B) < 0.01f && Math.Abs(a.A - b.A) < 0.01f;
}
