using System.Collections;
using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Brings the player's cube in a moment after the level, at the spawner's place.</summary>
public sealed class InstantiatePlayer : Component
{
    public SceneObject Player;
    public float TimeToSpawnPlayer;

    protected override void OnStart()
    {
        StartRoutine(SpawnPlayer());
    }

    private IEnumerator SpawnPlayer()
    {
        yield return Wait.Seconds(TimeToSpawnPlayer);
        Instantiate(Player, Transform.Position, Quaternion.Identity);
    }
}
