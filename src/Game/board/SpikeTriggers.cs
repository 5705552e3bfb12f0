using System.Collections;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// One plate of a spike trap. Standing on it arms it after the trap's delay; the wait is not called
/// off by leaving, so a plate is safe only for the moment it takes to cross it.
/// </summary>
public sealed class SpikeTriggers : Component
{
    public bool OnTrig;
    public SpikeTrig _SpikeTrig;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(Tags.PlayerHolder))
            StartRoutine(SpikeTimer());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.CompareTag(Tags.PlayerHolder))
        {
            OnTrig = false;
            for (int i = 0; i < 4; i++) _SpikeTrig.SpikeInstaNum[i] = 0;
        }
    }

    private IEnumerator SpikeTimer()
    {
        float wait = _SpikeTrig.SpawnTime;
        yield return Wait.Seconds(wait);
        OnTrig = true;
    }
}
