using Wheelhouse.Engine;
using Wheelhouse.Game.Autopilot;
using Wheelhouse.Game.Common;
using ZORNEX;

namespace Wheelhouse.Game.Play.Challenges;

/// <summary>
/// One kind of city challenge, everything that differs between kinds in one place: the number
/// markers and the controller know it by, its offer texts and marker look, how the spawner
/// builds and removes it, what shows its progress, why it failed, and how the autopilot plays it.
/// </summary>
public interface IChallengeKind
{
    /// <summary>The marker's and controller's <c>gameType</c> for this kind.</summary>
    int GameType { get; }

    /// <summary>Names the kind in log lines ("barrel", "taxi").</summary>
    string Name { get; }

    string TitleKey { get; }
    string DescriptionKey { get; }

    MarkerLook Look { get; }

    /// <summary>True when the HUD shows "n/total" while it runs.</summary>
    bool ShowsProgress { get; }

    /// <summary>The scene's levels of this kind, one drawn for each challenge.</summary>
    List<Prefab> Levels(FreeData data);

    /// <summary>Makes, hidden, what <see cref="Build"/> will show, when the scene starts: a challenge's start then makes nothing new.</summary>
    void Prepare(InstantiateManager spawner);

    /// <summary>Builds the challenge from a random level; the count it needs, or null to keep the controller's old one.</summary>
    int? Build(InstantiateManager spawner);

    /// <summary>Takes away everything <see cref="Build"/> made, whenever the challenge ends.</summary>
    void TearDown(InstantiateManager spawner);

    /// <summary>The text key of the failed panel for a failed run of this kind.</summary>
    string FailTextKey(GameManager manager);

    /// <summary>A fresh goal that plays a running challenge of this kind, or null when the autopilot leaves it alone.</summary>
    DriverGoal? AutopilotGoal();

    /// <summary>
    /// A fresh lookup of the place a running challenge of this kind wants the car at next, or
    /// null for a kind with none (barrels stand in view on their ground). The guide points at
    /// it and the autopilot's goal drives to it; each keeps its own, as it remembers what it
    /// found in the scene rather than searching every frame.
    /// </summary>
    Func<System.Numerics.Vector3?>? NextPlace();
}

/// <summary>
/// How a kind's marker looks: its colour (ring, column, floor and icon ground) and the picture
/// painted on its icon, drawn in <c>ink</c> over the kind's colour on a 128-pixel square.
/// </summary>
public sealed record MarkerLook(string Name, Color Color, Action<Texture2D, Color32, Color32> PaintIcon);
