/*
 * Runs the garage's item lists and its lock icon in a headless scene, stepping frames by hand and
 * then reading back entries, views and log messages. Loading scene 0 calls Build, which makes the
 * canvas and fills the shared scroll field. A test therefore loads the scene first, then calls
 * AddList, then steps the host so that the list can fill itself. ViewOf finds the on-screen view
 * for an entry, and the last test leaves the lists aside and checks how a lock picks its stored
 * flag.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;

namespace Wheelhouse.Game.Tests.Garage;

/// <summary>The garage's recycling lists on a small canvas of their own.</summary>
public class ItemListTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Null until Build runs during LoadScene(0), so nothing may touch it, AddList included, before
    /// the scene is loaded.
    /// </summary>
    private ScrollRect scroll = null!;

    /// <summary>
    /// Template for one list entry, 100 by 100. The tests read img and lockImg from its
    /// GarageDynamicObject although nothing here assigns them, so keep the Icon and Lock children,
    /// their names and their images in place.
    /// </summary>
    private static readonly Prefab Item = new("item", () =>
    {
        var go = GameObject.CreateUI("item");
        go.RectTransform!.SizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>();
        var icon = GameObject.CreateUI("Icon", go.Transform);
        icon.AddComponent<Image>();
        var lockIcon = GameObject.CreateUI("Lock", go.Transform);
        lockIcon.AddComponent<Image>();
        go.AddComponent<GarageDynamicObject>();
        return go;
    });

    public ItemListTests()
    {
        // Only registers the scene; Build runs later, when a test loads it.
        host = new HeadlessHost(r => r.Register(0, "lists", _ => Build()));
    }

    public void Dispose() => host.Dispose();

    private void Build()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = GameObject.CreateUI("Scroll", canvas.Transform).RectTransform!;
        // 500 wide against entries of 100, so the first few entries have views at once and ViewOf
        // can find indices 0 and 1.
        view.SizeDelta = new Vector2(500, 120);
        view.GameObject.AddComponent<Image>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
    }

    private T AddList<T>() where T : GarageItemList, new()
    {
        // The list becomes a sibling of the scroll view under the canvas. Its fields are set after
        // AddComponent, which works because the caller has not stepped a frame yet.
        var go = GameObject.CreateUI("List", scroll.Transform.Parent);
        var list = go.AddComponent<T>();
        list.horizontalScroll = scroll;
        list.referenceObject = Item;
        return list;
    }

    /// <summary>
    /// Views are recycled, so they are looked up by the entry they show and not by position. First
    /// throws when the entry has no view at the moment.
    /// </summary>
    private static GarageDynamicObject ViewOf(GarageItemList list, int index) => list.scroll.Views.First(v => v.Index == index);

    [Fact]
    public void The_general_and_spoiler_lists_always_show_ten_empty_entries()
    {
        host.LoadScene(0);
        var general = AddList<GarageItemScroll>();
        // One locked entry with index 5 is planted so that the assertions can tell replacement
        // from keeping: after a frame there must be ten entries, none locked and none with index
        // 5.
        general.itemData = new List<GarageItemData> { new() { index = 5, isLocked = true } };
        host.StepFrames(1);
        Assert.Equal(10, general.itemData!.Count);
        Assert.All(general.itemData, d => Assert.True(d.index == 0 && !d.isLocked && d.sprite is null));
        Assert.Equal(GarageItemList.Spacing, general.scroll.Spacing);
        // The template's object is called "item", so the capitalised name shows that the list
        // names its views itself.
        Assert.All(general.scroll.Views, v => Assert.Equal("Item", v.Name));
        Assert.False(ViewOf(general, 0).lockImg!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Move_brings_an_entry_into_place_over_two_seconds()
    {
        host.LoadScene(0);
        var list = AddList<GarageItemScroll>();
        host.StepFrames(1);
        list.Move(3);
        host.StepSeconds(1f);
        // Halfway through the two seconds the list must not have arrived; the next 1.1 seconds
        // take the total to 2.1, just past the end.
        Assert.NotEqual(3, list.scroll.CurrentIndex);
        host.StepSeconds(1.1f);
        Assert.Equal(3, list.scroll.CurrentIndex);
    }

    [Fact]
    public void The_wheel_list_waits_for_the_garage_then_has_one_entry_per_wheel_template()
    {
        host.LoadScene(0);
        var wheels = AddList<ScrollWheel>();
        // With no Garage in the scene the list must neither fail nor make an empty list: itemData
        // stays null over several frames.
        host.StepFrames(3);
        Assert.Null(wheels.itemData);

        var garageObject = new GameObject("Garage");
        var garage = garageObject.AddComponent<Game.Menu.Garage>();
        // Only its wheel catalogue matters here; the garage itself stays asleep.
        garage.Enabled = false;
        // The templates have to be in the catalogue before the next step, as the waiting list
        // finds the garage and counts them within two frames. Five templates give five entries.
        for (int i = 0; i < 5; i++) garage.wheelData.objects.Add(new Prefab("w" + i, () => new GameObject("w")));
        host.StepFrames(2);

        Assert.Equal(5, wheels.itemData!.Count);
        Assert.All(wheels.itemData, d => Assert.False(d.isLocked));
        Assert.Contains(Log.Recent, e => e.Message == "end of numerator");
        Assert.Contains(Log.Recent, e => e.Message == "item data: 5");
    }

    [Fact]
    public void A_locked_entry_shows_its_lock_and_its_icon()
    {
        host.LoadScene(0);
        var garage = new GameObject("Garage").AddComponent<Game.Menu.Garage>();
        garage.Enabled = false;
        var sprite = new Sprite(new Texture2D(4, 4), "wheel icon");
        var wheels = AddList<ScrollWheel>();
        // The list is switched off while its data is set, so it first runs with both entries in
        // place. This garage's catalogue is left empty, so the count staying at 2 shows that
        // entries supplied beforehand are kept and not rebuilt from it.
        wheels.GameObject.SetActive(false);
        wheels.itemData = new List<GarageItemData> { new() { index = 0 }, new() { index = 1, isLocked = true, sprite = sprite } };
        wheels.GameObject.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(2, wheels.itemData.Count);
        Assert.False(ViewOf(wheels, 0).lockImg!.GameObject.ActiveSelf);
        Assert.True(ViewOf(wheels, 1).lockImg!.GameObject.ActiveSelf);
        Assert.Same(sprite, ViewOf(wheels, 1).img!.Sprite);
    }

    /// <summary>
    /// The button's name is read as the entry number: "7" checks Spoiler7, while a name that is no
    /// number, or a negative one such as "-1", falls back to Spoiler0.
    /// </summary>
    [Theory]
    [InlineData("Lock", 0)]
    [InlineData("7", 7)]
    [InlineData("-1", 0)]
    public void A_lock_checks_the_flag_of_the_entry_its_button_is_named_after(string buttonName, int checkedIndex)
    {
        host.LoadScene(0);
        host.Prefs.SetInt("Spoiler" + checkedIndex, 1);
        var button = GameObject.CreateUI(buttonName, scroll.Transform);
        button.AddComponent<Button>();
        var icon = GameObject.CreateUI("LockIcon", button.Transform);
        // Inactive while the component is added, so that type is already Spoiler when the lock
        // first runs and reads its flag.
        icon.SetActive(false);
        icon.AddComponent<Game.Menu.Lock>().type = PartType.Spoiler;
        icon.SetActive(true);
        host.StepFrames(1);
        // A stored 1 means unlocked, and the lock then removes its own object. Only one flag is
        // stored, so looking up another index would leave the icon alive.
        Assert.False(icon.IsAlive());
    }
}
