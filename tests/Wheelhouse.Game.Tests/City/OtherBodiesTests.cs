/*
 * Drops a loose, untagged crate onto a marker, a coin, a checkpoint gate and a barrel, and checks
 * that the game's state does not react. DropCrate builds the crate, lets it fall and proves it
 * came down; the theory picks the piece, starts a challenge where the piece needs one, and then
 * reads that piece's own state and the counts.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Play;
using Wheelhouse.Game.Play.Challenges.Barrels;
using Wheelhouse.Game.Play.Challenges.Checkpoints;

namespace Wheelhouse.Game.Tests.City;

/// <summary>Only the player's car plays: anything else that falls or rolls into a piece leaves it as it was.</summary>
public class OtherBodiesTests : CitySceneHost
{
    /// <summary>A loose crate with no tag, dropped onto a point from a few metres up.</summary>
    private GameObject DropCrate(Vector3 onto)
    {
        var crate = new GameObject("Crate");
        // It starts 3 m up and must end less than 2 m above the target. Without that proof a crate
        // hanging in the air would pass as a piece that did not react.
        crate.Transform.Position = onto + new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        crate.AddComponent<Rigidbody>().Mass = 40f;
        host.StepSeconds(2f);
        // Down through the trigger, or onto the barrel it fell on.
        Assert.True(crate.Transform.Position.Y < onto.Y + 2f, $"the crate stopped at {crate.Transform.Position}, above {onto}");
        return crate;
    }

    [Theory]
    [InlineData("marker")]
    [InlineData("coin")]
    [InlineData("checkpoint")]
    [InlineData("barrel")]
    public void A_body_without_the_player_tag_opens_no_offer_takes_no_coin_and_counts_nothing(string piece)
    {
        // Stored before the city loads, so a coin wrongly paid would show as a different sum.
        host.Prefs.SetInt(StoredKeys.Money, 300);
        LoadCity();
        switch (piece)
        {
            case "marker":
                DropCrate(MarkerOfKind(0).Transform.Position);
                Assert.False(Hud.challenge.ActiveSelf);
                break;
            case "coin":
                var coin = Spawner.MoneyObjects[0];
                DropCrate(coin.Transform.Position);
                Assert.True(coin.ActiveSelf);
                Assert.Equal(300, host.Prefs.GetInt(StoredKeys.Money));
                break;
            case "checkpoint":
                StartChallenge(2);
                var checkpoint = EngineObject.FindObjectOfType<CheckpointManager>()!;
                DropCrate(checkpoint.Transform.Position);
                Assert.Equal(0, checkpoint.currentPoint);
                Assert.Equal(0, Manager.CurrentCount);
                // A counted gate would have moved on, so standing at the first place is a further
                // sign that nothing was counted.
                Assert.Equal(Spawner.cpTransforms[0].Position, checkpoint.Transform.Position);
                break;
            case "barrel":
                StartChallenge(0);
                var barrel = Spawner.Transform.Find("barrelExplodes")!.Children[0].GetComponent<ChallengeObject>()!;
                DropCrate(barrel.Transform.Position);
                Assert.True(barrel.once);
                Assert.Equal(0, Manager.CurrentCount);
                break;
        }
    }
}
