using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The city's <see cref="FreeData"/>: templates made from the city's art with the play
/// components, trigger volumes, colliders and bodies added, and the position sets and levels
/// made from the layout's placements as plain marker hierarchies.
/// </summary>
public static class CityPrefabs
{
    public const float CoinSpinTime = 1.6f;
    public const float IconSpinTime = 4f;

    // The art of the pieces placed many times, built once per scene and copied.
    private sealed class Art
    {
        public readonly ArtTemplate Coin = new(CityArt.CoinVisual);
        public readonly ArtTemplate Barrel = new(CityArt.BarrelVisual);
        public readonly ArtTemplate Checkpoint = new(CityArt.CheckpointGateVisual);
        public readonly ArtTemplate[] Markers = { new(() => CityArt.MarkerVisual(0)), new(() => CityArt.MarkerVisual(1)), new(() => CityArt.MarkerVisual(2)) };
    }

    /// <summary>The city's content; the minimap camera draws into <paramref name="minimapTarget"/> (a new texture if none is given).</summary>
    public static FreeData Build(CityLayout layout, RenderTexture? minimapTarget = null)
    {
        var art = new Art();
        var data = new FreeData
        {
            carPos = PositionSet("carPos", layout.CarStarts),
            moneyPos = PositionSet("moneyPos", layout.MoneyPlaces),
            challengePos = PositionSet("challengePos", layout.ChallengePlaces),
            moneyObject = new Prefab("Money", () => Coin(art.Coin.Copy())),
            barrelExplodeObject = new Prefab("Barrel", () => Barrel(art.Barrel.Copy())),
            checkpointObject = new Prefab("Checkpoint", () => Checkpoint(art.Checkpoint.Copy())),
            finishObject = CityTaxi.FinishTemplate(),
            minicam = CityTaxi.CameraTemplate(minimapTarget ?? CityTaxi.NewMinimapTarget()),
            minimap = CityTaxi.MapTemplate(layout),
        };
        data.characters.AddRange(CityTaxi.PassengerTemplates());
        data.challenges.Add(Marker(art.Markers[0], 0, TextKeys.BarrelChallengeTitle, TextKeys.BarrelChallengeDescription));
        data.challenges.Add(Marker(art.Markers[1], 1, TextKeys.TaxiChallengeTitle, TextKeys.TaxiChallengeDescription));
        data.challenges.Add(Marker(art.Markers[2], 2, TextKeys.CheckpointChallengeTitle, TextKeys.CheckpointChallengeDescription));
        foreach (var level in layout.BarrelLevels) data.barrelExplodeLevels.Add(Level(level));
        foreach (var level in layout.CheckpointLevels) data.checkpointLevels.Add(Level(level));
        foreach (var level in layout.TaxiLevels) data.taxiLevels.Add(Level(level));
        return data;
    }

    /// <summary>The money pickup alone, for the scenes without challenges: its art built once and copied.</summary>
    public static Prefab Money()
    {
        var art = new ArtTemplate(CityArt.CoinVisual);
        return new Prefab("Money", () => Coin(art.Copy()));
    }

    /// <summary>A position set: one <see cref="ObjectPos"/> child per place, in order.</summary>
    public static Prefab PositionSet(string name, IReadOnlyList<Placement> places) => new(name, () =>
    {
        var root = new GameObject(name);
        for (int i = 0; i < places.Count; i++) Mark<ObjectPos>(root, "Pos" + i, places[i]);
        return root;
    });

    /// <summary>A level: its <see cref="CarPosition"/>, one <see cref="ObjectPos"/> per object in order, and its <see cref="FinishPos"/> if it has one.</summary>
    public static Prefab Level(LevelLayout level) => new(level.Name, () =>
    {
        var root = new GameObject(level.Name);
        Mark<CarPosition>(root, "CarPosition", level.Start);
        for (int i = 0; i < level.Objects.Count; i++) Mark<ObjectPos>(root, "Object" + i, level.Objects[i]);
        if (level.Finish is { } finish) Mark<FinishPos>(root, "Finish", finish);
        return root;
    });

    private static void Mark<T>(GameObject root, string name, Placement place) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        go.AddComponent<T>();
    }

    /// <summary>A challenge marker: the kind's glowing column and a trigger the car drives into.</summary>
    private static Prefab Marker(ArtTemplate art, int gameType, string title, string description) => new("Challenge" + gameType, () =>
    {
        var root = new GameObject("Challenge");
        SpinIcon(Attach(root, art.Copy()), IconSpinTime);
        // A square inside the ring: the car is well into the circle before the offer opens.
        float side = CityArt.MarkerRadius * 1.4f;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(side, 3f, side);
        trigger.IsTrigger = true;
        var marker = root.AddComponent<FreeChallenge>();
        marker.gameType = gameType;
        marker.title = title;
        marker.description = description;
        return root;
    });

    /// <summary>A coin: its spinning child and a trigger that stays still.</summary>
    private static GameObject Coin(GameObject visual)
    {
        var root = new GameObject("Money");
        // Only the picture turns; the trigger stays as it was placed.
        SpinIcon(Attach(root, visual), CoinSpinTime);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0f, CityArt.CoinHeight, 0f);
        trigger.Radius = 1.4f;
        trigger.IsTrigger = true;
        root.AddComponent<MoneyAdd>();
        return root;
    }

    /// <summary>A barrel: a free body on a capsule, so a hit tips it over and it rolls away.</summary>
    private static GameObject Barrel(GameObject visual)
    {
        var root = new GameObject("Barrel");
        Attach(root, visual);
        var shape = root.AddComponent<CapsuleCollider>();
        shape.Direction = 1;
        shape.Radius = CityArt.BarrelRadius;
        shape.Height = CityArt.BarrelHeight;
        shape.Center = new Vector3(0f, CityArt.BarrelHeight / 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = CityArt.BarrelMass;
        body.AngularDrag = 0.4f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        root.AddComponent<ChallengeObject>();
        return root;
    }

    /// <summary>The checkpoint gate with a trigger across the road.</summary>
    private static GameObject Checkpoint(GameObject visual)
    {
        var root = new GameObject("Checkpoint");
        SpinIcon(Attach(root, visual), IconSpinTime);
        // A square inside the glowing circle, whichever way the car comes.
        float side = CityArt.CheckpointRadius * 1.4f;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 2f, 0f);
        trigger.Size = new Vector3(side, 4f, side);
        trigger.IsTrigger = true;
        root.AddComponent<CheckpointManager>();
        return root;
    }

    private static GameObject Attach(GameObject root, GameObject visual)
    {
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        return visual;
    }

    /// <summary>Turns the art's "Spin" child, if it has one.</summary>
    private static void SpinIcon(GameObject visual, float turnTime)
    {
        if (visual.Transform.Find("Spin") is { } spin) spin.GameObject.AddComponent<Spin>().turnTime = turnTime;
    }
}
