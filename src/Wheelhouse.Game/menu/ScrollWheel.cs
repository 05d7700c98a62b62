using System.Collections;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Menu;

/// <summary>The wheel list: one entry per wheel template of the garage, set up again each time it is enabled.</summary>
public sealed class ScrollWheel : GarageItemList
{
    protected override void OnEnable()
    {
        if (Garage.InstanceFor(this) is null) StartCoroutine(WaitForGarage());
        else Init();
    }

    private IEnumerator WaitForGarage()
    {
        yield return new WaitUntil(() => Garage.InstanceFor(this) is not null);
        Init();
        Log.Info("end of numerator");
    }

    public void Init()
    {
        int count = Garage.instance!.wheelData.objects.Count;
        horizontalScroll ??= GetComponent<ScrollRect>();
        Log.Info("init: before check item data");
        itemData ??= Placeholders(count);
        Log.Info("item data: " + itemData.Count);
        Initiate();
    }

}
