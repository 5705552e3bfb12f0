using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>A toggle a control can flip between 1 and -1.</summary>
public sealed class ShowMaterial : Component
{
    public int num;

    protected override void OnStart()
    {
        num = 1;
    }

    public void OnButtonMatActive()
    {
        num = -num;
    }
}
