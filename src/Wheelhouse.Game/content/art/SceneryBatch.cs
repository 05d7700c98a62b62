using Wheelhouse.Engine;
using Wheelhouse.Game.Scenes.Layout;

namespace Wheelhouse.Game.Content.Art;

/// <summary>
/// The layout's <see cref="MeshBatch"/> under the name hand-placed scenes know it by, with
/// planar textures repeating every 4 m: one batcher, one implementation.
/// </summary>
internal sealed class SceneryBatch : MeshBatch
{
    public SceneryBatch() => UvScale = 4f;

    /// <summary>Makes one child of <paramref name="parent"/> per material that holds anything; returns how many.</summary>
    public int Build(Transform parent) => EmitAll(parent);
}
