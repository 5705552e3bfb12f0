using System.Collections;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Turns each diagonal swipe into a roll request that lives for 0.1 seconds, and raises the two
/// one-way flags that start the follow camera and the level timer.
/// </summary>
public sealed class SwipeBlockContoll : Component
{
    public float x;
    public float y;
    public bool CameraCanFollowPlayer;
    public bool PlayerMoved;

    protected override void OnStart()
    {
        Find(Names.SwipeController).GetComponent<SwipeDetector>().SetCallback(d => MyCallbackMethod((int)d));
    }

    public void MyCallbackMethod(int direction)
    {
        CameraCanFollowPlayer = true;
        switch ((SwipeDirection)direction)
        {
            case SwipeDirection.UpRight: x = 0f; y = -1f; break;
            case SwipeDirection.DownRight: x = -1f; y = 0f; break;
            case SwipeDirection.DownLeft: x = 0f; y = 1f; break;
            case SwipeDirection.UpLeft: x = 1f; y = 0f; break;
            default: return;
        }
        PlayerMoved = true;
        StartRoutine(Roll());
    }

    private IEnumerator Roll()
    {
        yield return Wait.Seconds(0.1f);
        x = 0f;
        y = 0f;
    }
}
