using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// A spike trap: when one of its four plates has armed, a spike shoots out of the trap towards that
/// plate, once until some plate is left again.
/// </summary>
public sealed class SpikeTrig : Component
{
    private static readonly Vector3[] Offsets =
    {
        new(0.475f, 0.66f, -0.335f), new(0.475f, 0.375f, -0.335f),
        new(0.335f, 0.66f, -0.49f), new(0.335f, 0.375f, -0.5f),
    };
    private static readonly Vector3[] Rotations =
    {
        new(0f, 0f, -90f), new(0f, 0f, 90f), new(-90f, 0f, 0f), new(90f, 0f, 0f),
    };

    public SceneObject Spike;
    public List<SceneObject> Triggers = new();
    public bool TrigBoolX;
    public bool TrigBoolMX;
    public bool TrigBoolMZ;
    public bool TrigBoolZ;
    public List<int> SpikeInstaNum = new();
    public float SpawnTime;

    protected override void OnFrame()
    {
        for (int i = 0; i < 4; i++)
        {
            var plate = Triggers[i].GetComponent<SpikeTriggers>();
            if (plate.OnTrig && SpikeInstaNum[i] == 0)
            {
                switch (i)
                {
                    case 0: TrigBoolX = true; break;
                    case 1: TrigBoolMX = true; break;
                    case 2: TrigBoolMZ = true; break;
                    default: TrigBoolZ = true; break;
                }
                Instantiate(Spike, Transform.Position + Offsets[i], Easing.Euler(Rotations[i]));
                SpikeInstaNum[i] = 1;
            }
        }
    }
}
