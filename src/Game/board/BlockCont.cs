using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A block of the boards played with the second player controller: the same road reveal and spikes
/// as the main game's blocks, with its own timings, and no memory of the player's visits.
/// </summary>
public sealed class BlockCont : Component
{
    public SceneObject player;
    public SceneObject SpikePref;
    public bool B_Road;
    public bool B_Chest;
    public bool B_BonusLVL;
    public bool SideBlock = true;
    public BlockManager B_manage;
    public GameMenuA Menu_Manage;
    public float ThisBlockNum;
    public float number;
    public float RandomBlockHeight;
    private GameManage gameManage;
    private bool CanSpawn = true;

    protected override void OnStart()
    {
        SideBlock = true;
        player = FindWithTag(Tags.Player);
        B_manage = Find(Names.BlockManager).GetComponent<BlockManager>();
        GetComponent<MeshRenderer>().SharedMaterial = B_manage.startColor;
        Menu_Manage = Find(Names.CanvasM).GetComponent<GameMenuA>();
        gameManage = Find(Names.GameManager).GetComponent<GameManage>();
    }

    protected override void OnFrame()
    {
        if (Menu_Manage.PlayGameActive)
        {
            number += Time.DeltaTime * B_manage.ColorChangeSpeed;
            // Past the latch a reveal starts every frame; each lives 5.5 s, which bounds how many a
            // block holds (275 at 50 fps), and the youngest lit one sets the road material last.
            if (ThisBlockNum <= number && B_Road && !B_BonusLVL)
            {
                StartRoutine(ColorRoadChange());
                ThisBlockNum = LevelRules.Classic.RevealLatch;
            }
        }
        if (gameManage.TimerTime >= LevelRules.TimeoutSeconds && CanSpawn)
        {
            Instantiate(SpikePref, Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
            CanSpawn = false;
        }
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.CompareTag(Tags.Player) && !B_Road)
            Instantiate(SpikePref, Transform.TransformPoint(new Vector3(0f, 0.5f, 0f)), Quaternion.Identity);
    }

    public IEnumerator ColorRoadChange()
    {
        yield return Wait.Seconds(LevelRules.Classic.RevealWaitSeconds);
        GetComponent<MeshRenderer>().SharedMaterial = B_manage.roadShowColor;
        yield return Wait.Seconds(LevelRules.Classic.RevealShowSeconds);
        GetComponent<MeshRenderer>().SharedMaterial = B_manage.startColor;
        GetComponent<ClipPlayer>().Play();
        yield return Wait.Seconds(LevelRules.Classic.RevealFadeSeconds);
    }
}
