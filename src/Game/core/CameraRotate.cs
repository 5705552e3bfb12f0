using RollRecall.Engine;
using RollRecall.Engine.Rendering;

namespace RollRecall.Game;

/// <summary>
/// The camera rig: spins slowly as the attract view until play starts, then eases to the placement of
/// the current map's tier and zooms its camera to <see cref="zoomTo"/>, which the board's framing
/// keeps fitted to the board and the window.
/// </summary>
public sealed class CameraRotate : Component
{
    public float speed;
    public bool CanRotate;
    public Transform target;
    public float step;
    public float currentFOV;
    public Camera cam;
    public float zoomTo;
    public float zoomSpeed;
    public int mapNum;

    protected override void OnStart()
    {
        mapNum = Store.GetInt(Keys.MapNumber);
        target = Find(CameraTiers.Target(mapNum)).Transform;
    }

    protected override void OnFrame()
    {
        currentFOV = cam.FieldOfView;
        // With reduced motion the attract view stands still and play's framing is reached in one frame.
        bool reduced = Motion.Reduced(Store);
        if (CanRotate)
        {
            if (!reduced) Transform.Rotate(0f, speed * Time.DeltaTime, 0f, Space.Self);
            return;
        }
        Transform.Rotation = Easing.Nlerp(Transform.Rotation, target.Rotation, reduced ? 1f : step * Time.DeltaTime);
        currentFOV = cam.OrthographicSize;
        cam.OrthographicSize = Easing.Lerp(currentFOV, zoomTo, reduced ? 1f : zoomSpeed * Time.DeltaTime);
    }

    public void OnButtonStartPlay()
    {
        CanRotate = false;
    }
}
