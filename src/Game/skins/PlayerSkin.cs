using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// A skin model in the skin room: its number, name and price, its unlocked state from the saved
/// progress (or the free draw), grey while locked, and a slow spin while it stands in the middle.
/// </summary>
public sealed class PlayerSkin : Component
{
    public int ThisPlayerNum;
    public float step;
    public bool CanRotate;
    public SceneObject target;
    public string ThisSkinName;
    public bool IsUnlocked;
    public TriggerManager TrigManage;
    public int thisSkinCost;
    public int SkinUnlocked;

    protected override void OnStart()
    {
        TrigManage = Find(Names.MidleTrigger).GetComponent<TriggerManager>();
        if (!IsUnlocked) Shade(0.6f);
        SkinUnlocked = Store.GetInt(ThisSkinName);
        if (Store.GetInt(Keys.UnlockedSkinNum) == ThisPlayerNum)
        {
            SkinUnlocked = 1;
            Store.SetInt(ThisSkinName, 1);
            Store.Save();
        }
        if (SkinUnlocked == 1)
        {
            IsUnlocked = true;
            Shade(1f);
        }
    }

    protected override void OnFrame()
    {
        if (CanRotate) Transform.Rotate(new Vector3(0f, 90f, 0f) * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Name == Names.MidleTrigger) CanRotate = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.Name == Names.MidleTrigger) CanRotate = false;
    }

    /// <summary>Grey (hue 0, saturation 0) at the given value on the skin's own material.</summary>
    private void Shade(float value)
    {
        var shown = Owner;
        foreach (var part in Names.SkinMaterialPath.Split('/')) shown = shown.FindChild(part);
        shown.GetComponent<MeshRenderer>().Material.Color = new Color(value, value, value, 1f);
    }
}
