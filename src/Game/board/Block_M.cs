using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A block of the main game's board. Once play starts the road shows itself block by block, in the
/// order of the blocks' numbers, and fades back into the ground so the player must remember it.
/// Landing off the road raises a spike; at the timeout on the level timer every block raises one.
/// </summary>
public sealed class Block_M : Component
{
    public SceneObject Player;
    public bool B_Road;
    public bool B_Bonus;
    public SceneObject Spike;
    public BlockManager B_manage;
    public GameMenuA Menu_Manage;
    private GameManage gameManage;
    private bool CanSpawn = true;
    public float ThisBlockNum;
    public float number;
    public bool WasOnBlock;

    protected override void OnStart()
    {
        Player = FindWithTag(Tags.Player);
        Menu_Manage = Find(Names.CanvasM).GetComponent<GameMenuA>();
        B_manage = Find(Names.BlockManager).GetComponent<BlockManager>();
        gameManage = Find(Names.GameManager).GetComponent<GameManage>();
        GetComponent<MeshRenderer>().SharedMaterial = B_manage.startColor;
    }

    protected override void OnFrame()
    {
        if (Menu_Manage.PlayGameActive)
        {
            number += Time.DeltaTime * B_manage.ColorChangeSpeed;
            // The counter keeps growing past the latch; from there on a reveal starts every frame.
            // Each lives 8 s, so a block holds at most 8 s worth of frames of them (400 at 50 fps),
            // however long the level idles; at a steady frame rate the youngest lit one sets the
            // road material last in every frame, so the block just stays lit.
            if (ThisBlockNum <= number && B_Road && !B_Bonus)
            {
                StartRoutine(ColorRoadChange());
                ThisBlockNum = LevelRules.RevealLatch;
            }
        }
        if (gameManage.TimerTime >= LevelRules.TimeoutSeconds && CanSpawn)
        {
            Instantiate(Spike, Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
            CanSpawn = false;
        }
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.CompareTag(Tags.PlayerHolder) && !B_Road)
            Instantiate(Spike, Transform.TransformPoint(new Vector3(0f, 0.7f, 0f)), Quaternion.Identity);
        if (other.CompareTag(Tags.PlayerHolder) && B_Road)
            WasOnBlock = true;
    }

    public IEnumerator ColorRoadChange()
    {
        yield return Wait.Seconds(LevelRules.RevealWaitSeconds);
        GetComponent<MeshRenderer>().SharedMaterial = B_manage.roadShowColor;
        yield return Wait.Seconds(LevelRules.RevealShowSeconds);
        // A block the player has already stood on stays lit: it is proven road.
        GetComponent<MeshRenderer>().SharedMaterial = WasOnBlock ? B_manage.roadShowColor : B_manage.startColor;
        GetComponent<ClipPlayer>().Play();
        yield return Wait.Seconds(LevelRules.RevealFadeSeconds);
    }
}
