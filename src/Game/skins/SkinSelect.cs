using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The skin room's Select button: puts the skin in the middle on the cube at once, so a skin just
/// bought need not be scrolled away and back. Its label says whether the cube already wears it.
/// </summary>
public sealed class SkinSelect : Component
{
    public TriggerManager Middle;
    public TextLabel Label;

    protected override void OnFrame()
    {
        var skin = Middle.currentGameObj?.GetComponent<PlayerSkin>();
        bool worn = skin != null && skin.IsUnlocked && Store.GetInt(Keys.SkinNum) == skin.ThisPlayerNum;
        Label.Text = worn ? "IN USE" : "SELECT";
    }

    public void OnButtonSelect()
    {
        var skin = Middle.currentGameObj?.GetComponent<PlayerSkin>();
        if (skin == null || !skin.IsUnlocked) return;
        Middle.playerNum = skin.ThisPlayerNum;
        Store.SetInt(Keys.SkinNum, skin.ThisPlayerNum);
        Store.Save();
    }
}
