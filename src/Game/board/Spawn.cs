using System.Collections;
using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Builds a rectangular board of one block, cell by cell, with a pause before each.</summary>
/// <remarks>The splash uses it for the small board that lays itself down behind the title.</remarks>
public sealed class Spawn : Component
{
    public SceneObject block1;
    public int worldWidth = 10;
    public int worldHeight = 10;
    public float spawnSpeed;
    public SceneObject[,] gridArray;

    protected override void OnStart()
    {
        gridArray = new SceneObject[worldWidth, worldHeight];
        StartRoutine(CreateWorld());
    }

    private IEnumerator CreateWorld()
    {
        for (int x = 0; x < worldWidth; x++)
        {
            yield return Wait.Seconds(spawnSpeed);
            for (int z = 0; z < worldHeight; z++)
            {
                yield return Wait.Seconds(spawnSpeed);
                var block = Instantiate(block1, Vector3.Zero, block1.Transform.Rotation);
                block.Transform.SetParent(Transform, worldPositionStays: true);
                block.Transform.LocalPosition = new Vector3(x, 0f, z);
                gridArray[x, z] = block;
            }
        }
    }
}
