/*
 * Tracks which skin stands in the middle trigger, and shows, selects and sells it. Entry of a
 * collider tagged as a selectable skin sets currentGameObj, which the buy press here and the
 * Select button in SkinSelect then read. An exit only ends the scale animation, so the reference
 * stays until another skin enters. Entry reads the skin's IsUnlocked flag, a purchase sets it, and
 * both use ShowUnlocked for the display.
 */
using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The middle of the skin room: the skin moved into it is the current one. Its name, price and lock
/// state show; an unlocked skin is chosen at once. The buy control's press buys the current skin.
/// </summary>
public sealed class TriggerManager : Component
{
    public int playerNum;
    public TextLabel SkinText;
    public TextLabel SkinCostText;
    public List<SceneObject> Locker;
    public int coin;
    public TextLabel curentCoins;
    public bool _buttonPressed;
    public bool canUlock;
    public SceneObject currentGameObj;

    protected override void OnStart()
    {
        coin = Store.GetInt(Keys.CrystalCoin);
    }

    protected override void OnFrame()
    {
        curentCoins.Text = Store.GetInt(Keys.CrystalCoin).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.PlayerSelect)) return;
        var skin = other.Owner.GetComponent<PlayerSkin>();
        SkinText.Text = skin.ThisSkinName;
        other.Owner.GetComponent<Animator>().SetBool(Params.ScaleB, true);
        Log.Line("Player : " + skin.ThisPlayerNum.ToString(CultureInfo.InvariantCulture));
        currentGameObj = other.Owner;
        if (!skin.IsUnlocked)
        {
            SkinCostText.Text = skin.thisSkinCost.ToString(CultureInfo.InvariantCulture);
            SkinCostText.FontSize = 60;
            SkinCostText.Color = Color.Yellow;
            // Replaces the name written above, so a locked skin stays unnamed until it is bought.
            SkinText.Text = "LOCKED";
            ShowLockers(true);
        }
        if (skin.IsUnlocked)
        {
            ShowUnlocked();
            playerNum = skin.ThisPlayerNum;
            Store.SetInt(Keys.SkinNum, playerNum);
            Store.Save();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.PlayerSelect)) return;
        other.Owner.GetComponent<Animator>().SetBool(Params.ScaleB, false);
    }

    private void ShowUnlocked()
    {
        SkinCostText.Text = "UNLOCKED";
        SkinCostText.Color = Color.White;
        SkinCostText.FontSize = 40;
        ShowLockers(false);
    }

    private void ShowLockers(bool locked)
    {
        // The list needs at least three entries in this order: the first and third show while
        // locked, the second while unlocked.
        Locker[0].SetActive(locked);
        Locker[1].SetActive(!locked);
        Locker[2].SetActive(locked);
    }

    /// <summary>The buy control's press.</summary>
    public void onPointerDown()
    {
        _buttonPressed = true;
        // Read afresh, because the field holds only the balance from the start or the last press.
        coin = Store.GetInt(Keys.CrystalCoin);
        if (currentGameObj == null) return;
        var skin = currentGameObj.GetComponent<PlayerSkin>();
        // A balance equal to the price is enough: 50 crystals buy a skin costing 50 and leave 0.
        if (coin < skin.thisSkinCost) return;
        coin = Store.GetInt(Keys.CrystalCoin) - skin.thisSkinCost;
        Store.SetInt(Keys.CrystalCoin, coin);
        skin.SkinUnlocked = 1;
        Store.SetInt(skin.ThisSkinName, 1);
        // One save for the purchase: a kill between two would keep the payment and lose the skin.
        Store.Save();
        // LockShade reads this flag in its late frame and gives the skin its full colours, and
        // SkinSelect needs it to accept the skin. The purchase does not write the chosen skin
        // number; that is left to Select or the next entry.
        skin.IsUnlocked = true;
        ShowUnlocked();
        SkinText.Text = skin.ThisSkinName;
    }

    public void onPointerUp()
    {
        _buttonPressed = false;
    }
}
