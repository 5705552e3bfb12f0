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
        // A run's replay keeps every swipe as it reaches the steering, so playing it again steers the same.
        Heard?.Invoke(direction);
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
        // Each request lapses 0.1 s after its swipe. One routine that lives on lets them lapse, rather
        // than a routine started per swipe, which was garbage at every roll. A routine ended with the
        // object (deactivated) takes its pending lapses with it, as the routines per swipe did.
        if (lapser == null || lapser.IsDone)
        {
            lapses.Clear();
            lapser = null;
        }
        lapses.Enqueue((Time.Time + RequestSeconds, Time.FrameCount));
        lapser ??= StartRoutine(Lapsing());
    }

    /// <summary>Told of each swipe as it arrives, before it steers: the run's recorder.</summary>
    internal Action<int>? Heard;

    private const float RequestSeconds = 0.1f;
    // When each pending request lapses, and the frame it was made in: a lapse is never seen in its own frame.
    private readonly Queue<(double at, long frame)> lapses = new(8);
    private Routine? lapser;

    private IEnumerator Lapsing()
    {
        while (true)
        {
            yield return null;
            // The same closeness a timed wait allows, so a request lapses in the frame a wait of 0.1 s would end.
            while (lapses.Count > 0 && lapses.Peek().frame < Time.FrameCount && Time.Time + 1e-5 >= lapses.Peek().at)
            {
                lapses.Dequeue();
                x = 0f;
                y = 0f;
            }
        }
    }
}
