using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Eases its object onto the current tier's camera placement and sets the main camera's size for the
/// tier once, on start: the size a level opens at, until the board's framing fits the view.
/// </summary>
public sealed class PlayGroundManage : Component
{
    public Transform target;
    public float speedMove;
    public float speedRotate;
    public int mapNum;
    private Camera cam;

    protected override void OnStart()
    {
        cam = Find(Names.MainCamera).GetComponent<Camera>();
        mapNum = Store.GetInt(Keys.MapNumber);
        target = Find(CameraTiers.Target(mapNum)).Transform;
        cam.OrthographicSize = CameraTiers.OrthographicSize(mapNum);
    }

    protected override void OnFrame()
    {
        // Reduced motion: the placement is taken at once rather than eased to.
        Transform.Rotation = Easing.Nlerp(Transform.Rotation, target.Rotation, Motion.Step(Store, speedRotate * Time.DeltaTime));
        Transform.Position = Easing.Lerp(Transform.Position, target.Position, Motion.Step(Store, speedMove * Time.DeltaTime));
    }
}
