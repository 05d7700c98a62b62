using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges;
using Wheelhouse.Game.Scenes.Common;
using Wheelhouse.Game.Scenes.Layout;
using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Play.Challenges.Checkpoints;

namespace Wheelhouse.Game.Scenes.City;

/// <summary>
/// The city's <see cref="FreeData"/>: templates made from the city's art with the play
/// components, trigger volumes, colliders and bodies added, and the position sets and levels
/// made from the layout's placements as plain marker hierarchies.
/// </summary>
public static class CityPrefabs
{
    public const float IconSpinTime = 4f;

    // The art of the pieces placed many times, built once per scene and copied.
    private sealed class Art
    {
        public readonly ArtTemplate Barrel = new(CityArt.BarrelVisual);
        public readonly ArtTemplate Checkpoint = new(CityArt.CheckpointGateVisual);
    }

    /// <summary>The city's content; the minimap camera draws into <paramref name="minimapTarget"/> (a new texture if none is given).</summary>
    public static FreeData Build(CityLayout layout, RenderTexture? minimapTarget = null)
    {
        var art = new Art();
        var data = new FreeData
        {
            carPos = PositionSets.Build("carPos", layout.CarStarts),
            moneyPos = PositionSets.Build("moneyPos", layout.MoneyPlaces),
            challengePos = PositionSets.Build("challengePos", layout.ChallengePlaces),
            moneyObject = MoneyPickup.Template(),
            barrelExplodeObject = new Prefab("Barrel", () => Barrel(art.Barrel.Copy())),
            checkpointObject = new Prefab("Checkpoint", () => Checkpoint(art.Checkpoint.Copy())),
            finishObject = CityTaxi.FinishTemplate(),
            minicam = CityTaxi.CameraTemplate(minimapTarget ?? CityTaxi.NewMinimapTarget()),
            minimap = CityTaxi.MapTemplate(layout),
        };
        data.characters.AddRange(CityTaxi.PassengerTemplates());
        foreach (var kind in ChallengeKinds.All) data.challenges.Add(Marker(kind));
        foreach (var level in layout.BarrelLevels) data.barrelExplodeLevels.Add(Level(level));
        foreach (var level in layout.CheckpointLevels) data.checkpointLevels.Add(Level(level));
        foreach (var level in layout.TaxiLevels) data.taxiLevels.Add(Level(level));
        return data;
    }

    /// <summary>A level: its <see cref="CarPosition"/>, one <see cref="ObjectPos"/> per object in order, and its <see cref="FinishPos"/> if it has one.</summary>
    public static Prefab Level(LevelLayout level) => new(level.Name, () =>
    {
        var root = new GameObject(level.Name);
        PositionSets.Mark<CarPosition>(root, "CarPosition", level.Start);
        for (int i = 0; i < level.Objects.Count; i++) PositionSets.Mark<ObjectPos>(root, "Object" + i, level.Objects[i]);
        if (level.Finish is { } finish) PositionSets.Mark<FinishPos>(root, "Finish", finish);
        return root;
    });

    /// <summary>A challenge marker: the kind's glowing column and a trigger the car drives into.</summary>
    private static Prefab Marker(IChallengeKind kind)
    {
        var art = new ArtTemplate(() => CityArt.MarkerVisual(kind.GameType));
        return new("Challenge" + kind.GameType, () => Marker(art, kind));
    }

    private static GameObject Marker(ArtTemplate art, IChallengeKind kind)
    {
        var root = new GameObject("Challenge");
        Spin.OnChild(Attach(root, art.Copy()), IconSpinTime);
        // A square inside the ring: the car is well into the circle before the offer opens.
        float side = CityArt.MarkerRadius * 1.4f;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.Size = new Vector3(side, 3f, side);
        trigger.IsTrigger = true;
        var marker = root.AddComponent<FreeChallenge>();
        marker.gameType = kind.GameType;
        marker.title = kind.TitleKey;
        marker.description = kind.DescriptionKey;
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
        Spin.OnChild(Attach(root, visual), IconSpinTime);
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
}
