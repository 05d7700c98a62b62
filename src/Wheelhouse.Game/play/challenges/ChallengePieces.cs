using System.Numerics;
using Wheelhouse.Engine;

namespace Wheelhouse.Game.Play.Challenges;

/// <summary>
/// The pieces challenges place (barrels, the checkpoint gate, the taxi destination), made hidden when the scene starts
/// and kept between challenges: a start shows as many as the level wants where it wants them,
/// an end hides them again. Playing a challenge then builds nothing, behind the black-out or not.
/// </summary>
public sealed class ChallengePieces
{
    private readonly Dictionary<Prefab, List<GameObject>> kept = new();

    /// <summary>Makes hidden copies of <paramref name="template"/> under <paramref name="parent"/> until <paramref name="count"/> are kept.</summary>
    public void Prepare(Prefab template, int count, Transform? parent)
    {
        var pieces = Of(template);
        while (pieces.Count < count)
        {
            var piece = EngineObject.Instantiate(template, parent);
            piece.SetActive(false);
            pieces.Add(piece);
        }
    }

    /// <summary>The <paramref name="index"/>-th piece of <paramref name="template"/> at a pose, shown (made now if fewer were prepared).</summary>
    public GameObject Show(Prefab template, int index, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var pieces = Of(template);
        // A piece destroyed from outside is made again.
        for (int i = pieces.Count - 1; i >= 0; i--)
            if (!pieces[i].IsAlive()) pieces.RemoveAt(i);
        if (index >= pieces.Count) Prepare(template, index + 1, parent);
        var piece = pieces[index];
        piece.Transform.SetPositionAndRotation(position, rotation);
        piece.SetActive(true);
        return piece;
    }

    /// <summary>Hides every piece of <paramref name="template"/>.</summary>
    public void HideAll(Prefab template)
    {
        if (!kept.TryGetValue(template, out var pieces)) return;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].IsAlive()) pieces[i].SetActive(false);
    }

    private List<GameObject> Of(Prefab template)
    {
        if (!kept.TryGetValue(template, out var pieces)) kept[template] = pieces = new List<GameObject>(16);
        return pieces;
    }
}
