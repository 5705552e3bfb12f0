using System.Collections;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The player's outcomes on the classic boards, built of the older blocks: off the road the cube is
/// gone and the block spikes, a spike shows the end-of-run panel, the bonus block offers the extra
/// scene, and the crystal advances the map, pays 12 crystals and brings the camera down to the cube.
/// </summary>
public sealed class PlayerManage : Component
{
    public BlockManager B_manage;
    public SceneObject DeathPrefab;
    public SceneObject DeathParticle;
    public SceneObject Player;
    public SceneObject LoadBonusLevelCanva;
    public SceneObject EndLevelCanva;
    public int coin;
    public Camera Cam;
    public float currentFOV;
    public float zoomTo;
    public float zoomSpeed;
    public Transform target;
    public Transform targetRotate;
    public float step;
    public CameraRotate camRotateSC;
    public bool ThisCamEndZoom;
    public MapManager mapManage;

    protected override void OnStart()
    {
        EndLevelCanva = Find(Names.EndGameUI);
        EndLevelCanva.SetActive(false);
        mapManage = Find(Names.GameManager).GetComponent<MapManager>();
        // Replaces any target assigned beforehand, so the closing camera move heads for this
        // object's own position.
        target = Transform;
        camRotateSC = Find(Names.CameraHolder).GetComponent<CameraRotate>();
        B_manage = Find(Names.BlockManager).GetComponent<BlockManager>();
        Player = FindWithTag(Tags.Player);
        Cam = Find(Names.MainCamera).GetComponent<Camera>();
        coin = Store.GetInt(Keys.CrystalCoin);
    }

    protected override void OnFrame()
    {
        // The flag stays up, so each frame starts another routine; each waits, then makes one
        // easing step, which gives one step a frame once the first wait is over.
        if (ThisCamEndZoom) StartRoutine(CameraEndFocusTime());
    }

    protected override void OnContactBegin(SceneObject other)
    {
        // Anything with this tag must carry a BlockCont and a MeshRenderer, as both are used
        // unchecked below.
        if (!other.CompareTag(Tags.RoadBlock)) return;
        if (!other.GetComponent<BlockCont>().B_Road)
        {
            other.GetComponent<MeshRenderer>().SharedMaterial = B_manage.deathBlockColor;
            // This does not leave the method: the bonus check below still runs for a block off the
            // road.
            Owner.SetActive(false);
        }
        if (other.GetComponent<BlockCont>().B_Road)
            other.GetComponent<MeshRenderer>().SharedMaterial = B_manage.roadShowColor;
        if (other.GetComponent<BlockCont>().B_BonusLVL)
        {
            other.GetComponent<MeshRenderer>().Material.Color = Color.Yellow;
            LoadBonusLevelCanva.SetActive(true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.Owner;
        if (hit.CompareTag(Tags.Crystal))
        {
            hit.GetComponent<CoinManage>().Enabled = false;
            hit.GetComponentInChildren<ClipPlayer>().Play();
            // Past the last map there is no next one: the number stays on it rather than running on.
            mapManage.MapNum = Math.Min(Counters.Add(mapManage.MapNum, 1), Levels.MapLibrary.MaxMapNumber);
            Store.SetInt(Keys.MapNumber, mapManage.MapNum);
            ThisCamEndZoom = true;
            // Re-read the balance: crystals earned since the scene started stay earned.
            coin = Counters.Add(Store.GetInt(Keys.CrystalCoin), 12);
            Store.SetInt(Keys.CrystalCoin, coin);
            Store.Save();
        }
        if (hit.CompareTag(Tags.Spike))
        {
            Instantiate(DeathPrefab, Transform.Position, Quaternion.Identity);
            Owner.SetActive(false);
            EndLevelCanva.SetActive(true);
        }
    }

    private IEnumerator CameraEndFocusTime()
    {
        yield return Wait.Seconds(1.5f);
        camRotateSC.Enabled = false;
        Transform.Rotation = Easing.Nlerp(Transform.Rotation, target.Rotation, step * Time.DeltaTime);
        var camera = Cam.Transform;
        // Height is fixed at 3 while X and Z follow the target; with step 2 and a 0.02 s frame, 4%
        // of the remaining distance is covered.
        camera.Position = Easing.Lerp(camera.Position, new Vector3(target.Position.X, 3f, target.Position.Z), step * Time.DeltaTime);
        currentFOV = Cam.OrthographicSize;
        Cam.OrthographicSize = Easing.Lerp(currentFOV, zoomTo, zoomSpeed * Time.DeltaTime);
    }
}
