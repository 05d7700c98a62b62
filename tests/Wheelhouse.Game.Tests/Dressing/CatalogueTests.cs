/*
 * Checks the shared car part catalogues: entry counts, prices, and that entries of a kind really
 * differ. Counts and prices are read from the data alone, while the model test builds each
 * template in an empty scene and compares what comes out. Prices are matched to entries by index,
 * so adding an entry means adding a price at the same place.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Content;

namespace Wheelhouse.Game.Tests.Dressing;

public class CatalogueTests
{
    private static readonly CarCatalogues C = CarCatalogues.Shared;

    /// <summary>
    /// Each row holds a kind's name, its number of entries, its price list and the fewest entries
    /// allowed.
    /// </summary>
    public static TheoryData<string, int, List<int>, int> Kinds => new()
    {
        { "wheels", C.wheelData.objects.Count, C.priceData.wheels, 6 },
        { "spoilers", C.spoilerData.objects.Count, C.priceData.spoilers, 6 },
        { "scoops", C.scoopData.objects.Count, C.priceData.scoops, 6 },
        { "exhausts", C.exhaustData.objects.Count, C.priceData.exhausts, 6 },
        { "body colours", C.carColorData.colors.Count, C.priceData.carColor, 12 },
        { "window colours", C.windowColorData.colors.Count, C.priceData.windowColor, 6 },
        { "headlight colours", C.headlightColorData.colors.Count, C.priceData.headlightColors, 6 },
        // Entry 0 of stickers and covers means "none", so six real ones need seven entries.
        { "stickers", C.stickerData.textures.Count, C.priceData.stickers, 7 },
        { "covers", C.coverData.textures.Count, C.priceData.carCovers, 7 },
        { "horns", C.hornData.audioClips.Count, C.priceData.horns, 6 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_enough_entries_each_priced_with_entry_0_free(string kind, int count, List<int> prices, int atLeast)
    {
        Assert.True(count >= atLeast, $"{kind}: {count} entries");
        // A shorter price list would leave the last entries without a price.
        Assert.Equal(count, prices.Count);
        Assert.Equal(0, prices[0]);
        Assert.All(prices.Skip(1), p => Assert.True(p > 0, $"{kind}: a bought entry costs something"));
    }

    [Fact]
    public void The_same_lists_are_handed_out_every_time()
    {
        Assert.Same(CarCatalogues.Shared, C);
        // Compares references, so building an equal list on each access would fail.
        Assert.Same(C.wheelData.objects, CarCatalogues.Shared.wheelData.objects);
    }

    [Fact]
    public void Colours_textures_and_horns_are_all_different()
    {
        foreach (var list in new[] { C.carColorData.colors, C.windowColorData.colors, C.headlightColorData.colors })
            Assert.Equal(list.Count, list.Distinct().Count());
        foreach (var list in new[] { C.stickerData.textures, C.coverData.textures })
            Assert.Equal(list.Count, list.Select(t => Convert.ToHexString(t.Pixels.SelectMany(p => new[] { p.R, p.G, p.B, p.A }).ToArray())).Distinct().Count());
        var horns = C.hornData.audioClips;
        // A horn's signature is its sample count and the rounded loudness of its first 4000
        // samples, so two clips of equal length that differ only later would count as the same.
        Assert.Equal(horns.Count, horns.Select(h => (h.Samples.Length, Math.Round(h.Samples.Take(4000).Sum(MathF.Abs), 1))).Distinct().Count());
        Assert.All(horns, h => Assert.InRange(h.Length, 0.3f, 2f));
    }

    [Fact]
    public void Templates_build_distinct_models_and_the_empty_entries_are_empty()
    {
        // Instantiate creates objects, so a host with a loaded scene is set up first.
        using var host = new HeadlessHost(r => r.Register(0, "empty", _ => { }));
        host.LoadScene(0);
        foreach (var data in new[] { C.wheelData, C.spoilerData, C.scoopData, C.exhaustData })
        {
            // A model's signature lists, for each mesh, the length of its triangle array and its
            // colour. Models that differ only in vertex positions get the same signature and fail
            // the test.
            var shapes = data.objects.Select(p =>
            {
                var go = p.Instantiate();
                var meshes = go.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!.Triangles.Length + "/" + r.Material!.Color).ToArray();
                return string.Join(",", meshes);
            }).ToList();
            Assert.Equal(shapes.Count, shapes.Distinct().Count());
        }
        // Entry 0 of spoilers and scoops stands for no part and draws nothing, while entry 0 of
        // wheels and exhausts must be a visible model.
        Assert.Empty(C.spoilerData.objects[0].Instantiate().GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(C.scoopData.objects[0].Instantiate().GetComponentsInChildren<MeshRenderer>());
        Assert.NotEmpty(C.wheelData.objects[0].Instantiate().GetComponentsInChildren<MeshRenderer>());
        Assert.NotEmpty(C.exhaustData.objects[0].Instantiate().GetComponentsInChildren<MeshRenderer>());
    }
}
