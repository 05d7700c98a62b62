/*
 * Holds references and no logic: the single templates are null until assigned and the lists start
 * empty, so a reader must allow for both.
 */
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Common;

/// <summary>The city scene's templates and challenge layouts, read by the challenge spawner.</summary>
public sealed class FreeData
{
    public Prefab? carPos;
    public Prefab? moneyObject;
    public Prefab? finishObject;
    public Prefab? minimap;
    public Prefab? minicam;
    public Prefab? checkpointObject;
    public Prefab? barrelExplodeObject;
    /// <summary>
    /// An index into this list or those below is valid only under that list's own Count.
    /// </summary>
    public List<Prefab> challenges = new();
    public List<Prefab> characters = new();
    public Prefab? moneyPos;
    public Prefab? challengePos;
    public List<Prefab> barrelExplodeLevels = new();
    public List<Prefab> taxiLevels = new();
    public List<Prefab> checkpointLevels = new();
}
