/*
 * Checks the build menu's contents, from a single entry up to the models it puts in the world.
 * BuildItem.isValid is judged both by its result and by the messages it leaves in a log, while the
 * tab tests walk Catalogue by tab and row, both counted from 1. The last two tests instantiate an
 * entry's prefab, or the model behind its picture, in a new World that they first make
 * World.Current, and then inspect the components that come out.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Terrarium;

namespace Game.Tests.BuildScene;

public sealed class CatalogueTests
{
    /// <summary>
    /// Serves as both prefab and ghost in the entry tests. Its set-up adds nothing, so only its
    /// presence or absence can change a result.
    /// </summary>
    static readonly Template Model = new("Model", _ => { });
    static readonly Sprite Picture = new("Picture", 8, 8);

    /// <summary>
    /// Warnings and errors are separate: an empty name or stock text only warns, while a missing
    /// picture or prefab makes the entry invalid. The third row lacks picture and prefab but
    /// expects the picture error alone, since the check stops there. A missing ghost is reported as
    /// an error too, yet the entry still counts as valid.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool, string[], string[]> Entries => new()
    {
        // name, stock text, picture, item, ghost set; valid; warnings; errors
        { "", "x", true, true, true, true, ["Build Item name is null"], [] },
        { "Moss", "", true, true, true, true, ["Build Item seeds amount is null"], [] },
        { "Moss", "x", false, false, true, false, [], ["item: Entry_7 has null UiPicture!"] },
        { "Moss", "x", true, false, false, false, [], ["item: Entry_7 has null Prefab!"] },
        { "Moss", "x", true, true, false, true, [], ["item: Entry_7 has no cached ghost please regenerate it"] },
        { "", "", false, true, true, false, ["Build Item name is null", "Build Item seeds amount is null"], ["item: Entry_7 has null UiPicture!"] },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_is_valid_with_its_picture_and_template_and_reports_only_the_first_gap(
        string name, string seeds, bool picture, bool item, bool ghost, bool valid, string[] warnings, string[] errors)
    {
        var log = new Log();
        var entry = new BuildItem
        {
            AssetName = "Entry_7", Name = name, Seeds = seeds,
            UiPicture = picture ? Picture : null, Prefab = item ? Model : null, ghostCache = ghost ? Model : null,
        };
        Assert.Equal(valid, entry.isValid(log));
        Assert.Equal(warnings, log.Messages(LogLevel.Warning));
        Assert.Equal(errors, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_new_entry_and_list_start_empty_and_an_unset_name_is_not_warned_about()
    {
        var entry = new BuildItem();
        Assert.Equal(("", "x", null, null, null), (entry.Name, entry.Seeds, entry.UiPicture, entry.Prefab, entry.ghostCache));
        var log = new Log();
        // Null differs from the empty string here: "" would give a warning for each of the two
        // texts, null passes silently.
        var unset = new BuildItem { Name = null!, Seeds = null!, UiPicture = Picture, Prefab = Model, ghostCache = Model };
        Assert.True(unset.isValid(log));
        Assert.Empty(log.Entries);

        var list = new BuildItemContainer();
        Assert.False(list.isValid());
        // This entry has neither picture nor prefab, so the list's own check asks only for content
        // and not for valid entries.
        list.items.Add(entry);
        Assert.True(list.isValid());
    }

    [Fact]
    public void Every_tab_holds_its_rows_in_order_each_entry_complete_and_valid()
    {
        // Rows per tab, with tab 1 at index 0. Tab 9 has 20 and the other fourteen have 10, which
        // makes 160 entries; a tab that grows or shrinks must be changed here too.
        int[] sizes = [10, 10, 10, 10, 10, 10, 10, 10, 20, 10, 10, 10, 10, 10, 10];
        var log = new Log();
        // Kept across the tabs, so an asset name must be unique in the whole catalogue and not
        // just within its tab.
        var names = new HashSet<string>();
        for (int tab = 1; tab <= Catalogue.TabCount; tab++)
        {
            var list = Catalogue.List(tab);
            Assert.True(list.isValid());
            Assert.Equal(sizes[tab - 1], list.items.Count);
            for (int k = 1; k <= list.items.Count; k++)
            {
                var entry = Catalogue.Entry(tab, k);
                // Entry counts rows from 1 and the list from 0; both must hand out the same
                // instance, not an equal copy.
                Assert.Same(list.items[k - 1], entry);
                Assert.True(entry.isValid(log));
                Assert.Equal("x", entry.Seeds);
                Assert.True(names.Add(entry.AssetName), $"{entry.AssetName} twice");
                Assert.True(entry.Prefab!.Tag == Catalogue.PlacedTag && entry.ghostCache!.Tag == Catalogue.GhostTag);
            }
        }
        Assert.Empty(log.Entries);
        // The gramophone's placed object is found by its instance name.
        Assert.Equal("Prop_7_Gramophone", Catalogue.Entry(13, 7).Prefab!.Name);
        // Row 11 is the first past the end of tab 1, and tab 16 the first past the fifteen sizes
        // above.
        Assert.Throws<ArgumentOutOfRangeException>(() => Catalogue.Entry(1, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Catalogue.List(16));
    }

    [Fact]
    public void Placed_items_of_the_saved_kinds_carry_their_type_and_the_others_none()
    {
        var world = new World();
        World.Current = world;
        foreach (var (tab, kind) in new (int, ItemKind?)[] { (1, ItemKind.Succulent), (7, ItemKind.Moss), (8, ItemKind.Stick), (9, ItemKind.Stone), (11, ItemKind.Firefly), (13, ItemKind.PropPack1), (2, null), (15, null) })
        {
            // Tab 9 is the one with more than ten rows, so a type number above ten is tried there.
            int k = tab == 9 ? 12 : 10;
            var placed = world.Instantiate(Catalogue.Entry(tab, k).Prefab!, Vector3.Zero, Quaternion.Identity);
            var identity = placed.GetComponent<Manager_BuildSaveLoad>();
            if (kind is { } saved)
            {
                Assert.True(identity!.IsType(saved, k));
                // Counts the matches over the kinds other than Mushroom and their types. A sum of
                // 1 means that the identity answers to its own kind and number and to no other
                // pair counted.
                Assert.Equal(1, ItemKinds.All.Where(r => r.Kind != ItemKind.Mushroom).Sum(r => Enumerable.Range(1, r.Types).Count(t => identity.IsType(r.Kind, t))));
            }
            else Assert.Null(identity);
        }
    }

    [Fact]
    public void Every_model_stays_within_its_budget_and_no_two_types_of_a_tab_look_alike()
    {
        var world = new World();
        World.Current = world;
        for (int tab = 1; tab <= Catalogue.TabCount; tab++)
        {
            var looks = new List<string>();
            foreach (var entry in Catalogue.List(tab).items)
            {
                var model = world.Instantiate(entry.UiPicture!.Model!, Vector3.Zero, Quaternion.Identity);
                var parts = model.GetComponentsInChildren<MeshRenderer>();
                // A box counts as 12 triangles, two for each of its six faces; other meshes list
                // three indices per triangle.
                int triangles = parts.Sum(r => r.Mesh.Shape == MeshShape.Box ? 12 : r.Mesh.Triangles.Length / 3);
                Assert.True(triangles is > 0 and <= 96, $"{entry.AssetName}: {triangles} triangles");
                Assert.True(parts.Length <= 12, $"{entry.AssetName}: {parts.Length} parts");
                var bounds = MeshRenderer.WorldBounds(model)!.Value;
                // The model stands at the world's origin, so this is the height of its lowest
                // point relative to its own origin: less than 0.1 below it and less than 0.8
                // above.
                Assert.True(bounds.Min.Y is > -0.1f and < 0.8f, $"{entry.AssetName} reaches down to {bounds.Min.Y}");
                Assert.InRange(bounds.Max.Y - bounds.Min.Y, 0.03f, 2f);
                // Shape, colour and size together: what a player would tell apart.
                looks.Add(string.Join(";", parts.Select(r => $"{r.Mesh.GetHashCode()}:{r.Color}:{r.Transform.LocalScale}")));
                world.Destroy(model);
            }
            // The list starts afresh for each tab, so two tabs may share a look. Part positions
            // are not in the text compared: models that differ only in how their parts are
            // arranged count as alike.
            Assert.Equal(looks.Count, looks.Distinct().Count());
        }
    }
}
