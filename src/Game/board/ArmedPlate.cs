using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// The look of a spike trap's plate while it is armed: a cross over its mark, there exactly while
/// the plate's <c>OnTrig</c> is set, so an armed plate reads by its shape and not by colour alone.
/// </summary>
public sealed class ArmedPlate : Component
{
    public SpikeTriggers Plate;
    /// <summary>Shown while the plate is armed.</summary>
    public SceneObject Armed;

    protected override void OnStart() => Armed.SetActive(Plate.OnTrig);

    // Late in the frame, after the plate's timer and its exit: the cross changes in the frame the plate does.
    protected override void OnLateFrame()
    {
        if (Armed.ActiveSelf != Plate.OnTrig) Armed.SetActive(Plate.OnTrig);
    }
}
