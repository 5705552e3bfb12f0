using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>Draws which of the first three skins is free; a skin reads the draw when it starts.</summary>
public sealed class PlayerSkinUnlocker : Component
{
    public int UnlockedSkinNum;

    protected override void OnStart()
    {
        UnlockedSkinNum = Host.Random.Range(0, 3);
        Store.SetInt(Keys.UnlockedSkinNum, UnlockedSkinNum);
        Store.Save();
    }
}
