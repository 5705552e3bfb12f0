using RollRecall.Engine;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>"Not now" on the bonus canvas: the panel goes and the run carries on where the cube stands.</summary>
public sealed class BonusSkip : Component
{
    public void OnButtonNotNow()
    {
        FindWithTag(Tags.PlayerHolder)?.GetComponent<PlayerManager>()?.ResumeAfterBonus();
        Destroy(Owner);
    }
}
