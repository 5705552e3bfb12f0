/*
 * Checks how skins in the skin room start, are shown, chosen, bought and spun, using a real engine
 * host over an in-memory store and no physics contact. Room builds the scene: labels, lockers, the
 * middle trigger and one model per skin, then runs a frame so that start-up has read the store. A
 * test seeds the store through the constructor, sends trigger events with Enter and Exit, presses
 * the buy control on Middle, and then reads labels, lockers, colours and saved keys. The store
 * links the steps, so whatever decides a skin's starting state must be seeded before the room is
 * built.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

/// <summary>A skin room of a few skins whose trigger events the test delivers by hand.</summary>
internal sealed class Room
{
    public readonly MemoryProgressStore Store = new();
    public readonly Host Host;
    public readonly TriggerManager Middle;
    public readonly TextLabel SkinText, Cost, Balance;
    public readonly List<SceneObject> Lockers;
    /// <summary>
    /// Kept in creation order, so the index a test passes to Enter, Exit, Grown or Shade equals
    /// that skin's ThisPlayerNum.
    /// </summary>
    public readonly List<PlayerSkin> Skins = new();

    public Room(int balance, (string name, int cost, bool unlocked)[] skins, Action<MemoryProgressStore>? seed = null, bool withMiddle = true)
    {
        // The balance goes in first, so a seed that writes the same key wins. Both come before the
        // frame at the end, since the skins take their starting state from the store then.
        Store.SetInt(Keys.CrystalCoin, balance);
        seed?.Invoke(Store);
        Host = new Host(Store, seed: 1);
        var ui = Host.CreateCanvas("Canvas").Owner;
        SkinText = ui.AddLabel("SkinText", "scene", 50, Anchor.Top, new(100, 100));
        Cost = ui.AddLabel("Cost", "scene", 50, Anchor.Top, new(100, 100));
        Balance = ui.AddLabel("Balance", "", 50, Anchor.Top, new(100, 100));
        Lockers = Enumerable.Range(0, 3).Select(i => ui.AddGroup("Locker" + i, Anchor.Center, new(10, 10)).Owner).ToList();
        // Only the name changes when withMiddle is false: the collider and manager are still
        // added, so Middle is usable, but a skin looking for the middle by name finds none.
        var middle = Host.CreateObject(withMiddle ? Names.MidleTrigger : "Elsewhere");
        middle.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        Middle = middle.AddComponent<TriggerManager>(t => { t.SkinText = SkinText; t.SkinCostText = Cost; t.curentCoins = Balance; t.Locker = Lockers; });
        for (int i = 0; i < skins.Length; i++)
        {
            var (name, cost, unlocked) = skins[i];
            var model = Host.CreateObject("Model " + name);
            model.Tag = Tags.PlayerSelect;
            model.AddComponent<BoxCollider>();
            model.AddComponent<Animator>().AddBool(Params.ScaleB);
            // Shade walks this same chain of child names, so the two must change together.
            var shown = model.CreateChild("Player").CreateChild("Pref").CreateChild("Cube").CreateChild("default");
            shown.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Look " + name, new Color(0.2f, 0.4f, 0.8f)));
            // A for loop has one shared variable, so the lambda captures a copy made on each pass
            // and gets the right number whenever it runs.
            int number = i;
            Skins.Add(model.AddComponent<PlayerSkin>(p => { p.ThisPlayerNum = number; p.ThisSkinName = name; p.thisSkinCost = cost; p.IsUnlocked = unlocked; }));
        }
        Host.RunFrames(1);
    }

    /// <summary>
    /// The event goes to the middle object, with the skin's collider as the other party. The skin's
    /// own handler is a separate delivery, which the spin test makes itself.
    /// </summary>
    public void Enter(int skin) => Host.DeliverTrigger(Middle.Owner, Skins[skin].Owner.GetComponent<Collider>()!, enter: true);
    public void Exit(int skin) => Host.DeliverTrigger(Middle.Owner, Skins[skin].Owner.GetComponent<Collider>()!, enter: false);
    public bool Grown(int skin) => Skins[skin].Owner.GetComponent<Animator>()!.GetBool(Params.ScaleB);
    public Color Shade(int skin) => Skins[skin].Owner.FindChild("Player")!.FindChild("Pref")!.FindChild("Cube")!.FindChild("default")!
        .GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
    public bool[] LockersShown => Lockers.Select(l => l.ActiveSelf).ToArray();
}

public class SkinRoomTests
{
    // Skin 0 owned by the scene, skin 1 locked at 60, skin 2 locked at 150.
    private static readonly (string, int, bool)[] Three = { ("Amber", 20, true), ("Mint", 60, false), ("Neon", 150, false) };
    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f, 1f);

    [Fact]
    public void A_locked_skin_in_the_middle_shows_LOCKED_and_its_price_in_yellow_and_is_not_chosen()
    {
        // With 2 as the saved free number, skin 1 stays locked although the balance would cover
        // its price: entering must not buy it.
        var room = new Room(500, Three, s => s.SetInt(Keys.UnlockedSkinNum, 2));
        room.Enter(1);
        Assert.Equal(("LOCKED", "60", 60f), (room.SkinText.Text, room.Cost.Text, room.Cost.FontSize));
        Assert.Equal(Color.Yellow, room.Cost.Color);
        Assert.Equal(new[] { true, false, true }, room.LockersShown);
        Assert.True(room.Grown(1));
        // A key that was never saved reads 0, so a choice made on entry would show here as 1.
        Assert.Equal(0, room.Store.GetInt(Keys.SkinNum));
        Assert.Contains("Player : 1", room.Host.Log.Lines);
        Assert.Equal(room.Skins[1].Owner, room.Middle.currentGameObj);
        room.Exit(1);
        Assert.False(room.Grown(1));
    }

    [Fact]
    public void An_unlocked_skin_in_the_middle_is_chosen_at_once()
    {
        // The free number 1 unlocks Mint at start-up, and the saved choice starts at 0, so the 1
        // read below can only come from the entry.
        var room = new Room(500, Three, s => { s.SetInt(Keys.UnlockedSkinNum, 1); s.SetInt(Keys.SkinNum, 0); });
        room.Enter(1);
        Assert.Equal(("Mint", "UNLOCKED", 40f), (room.SkinText.Text, room.Cost.Text, room.Cost.FontSize));
        Assert.Equal(Color.White, room.Cost.Color);
        Assert.Equal(new[] { false, true, false }, room.LockersShown);
        Assert.Equal(1, room.Store.GetInt(Keys.SkinNum));
        Assert.Equal(1, room.Middle.playerNum);
    }

    [Theory]
    [InlineData(60, 0)] // exactly the price: bought, nothing left
    [InlineData(61, 1)]
    public void Buying_with_enough_crystals_unlocks_the_skin_now_and_wears_it_from_its_next_entry(int balance, int left)
    {
        var room = new Room(balance, Three, s => s.SetInt(Keys.UnlockedSkinNum, 2));
        // The entry must come before the press, because the purchase applies to the skin now in
        // the middle.
        room.Enter(1);
        room.Middle.onPointerDown();
        room.Host.RunFrames(1);
        Assert.Equal(left, room.Store.GetInt(Keys.CrystalCoin));
        Assert.Equal(left.ToString(), room.Balance.Text);
        // The skin's name is also its store key, with 1 meaning owned.
        Assert.Equal(1, room.Store.GetInt("Mint"));
        Assert.True(room.Skins[1].IsUnlocked);
        Assert.Equal(("Mint", "UNLOCKED", Color.White), (room.SkinText.Text, room.Cost.Text, room.Cost.Color));
        Assert.Equal(new[] { false, true, false }, room.LockersShown);
        // Chosen only when it comes into the middle again; the purchase does not re-colour it either.
        Assert.Equal(0, room.Store.GetInt(Keys.SkinNum));
        Assert.Equal(Grey, room.Shade(1));
        room.Exit(1);
        room.Enter(1);
        Assert.Equal(1, room.Store.GetInt(Keys.SkinNum));
    }

    [Fact]
    public void Buying_with_too_few_crystals_or_with_no_skin_in_the_middle_changes_nothing()
    {
        // One crystal short of Mint's price of 60, the closest balance that must still be refused.
        var room = new Room(59, Three, s => s.SetInt(Keys.UnlockedSkinNum, 2));
        room.Middle.onPointerDown();
        Assert.True(room.Middle._buttonPressed);
        Assert.Equal(59, room.Middle.coin);
        // Both labels still hold the text Room gave them, so the press with no skin in the middle
        // wrote to neither.
        Assert.Equal(("scene", "scene"), (room.SkinText.Text, room.Cost.Text));
        room.Enter(1);
        // Counted after the entry, so that only a save caused by the refused press could change
        // the number.
        var saves = room.Store.Saves;
        room.Middle.onPointerDown();
        room.Middle.onPointerUp();
        Assert.False(room.Middle._buttonPressed);
        Assert.Equal((59, 0, false, saves), (room.Store.GetInt(Keys.CrystalCoin), room.Store.GetInt("Mint"), room.Skins[1].IsUnlocked, room.Store.Saves));
        Assert.Equal(("LOCKED", "60"), (room.SkinText.Text, room.Cost.Text));
    }

    [Theory]
    // The saved free number, a skin bought before, and which skins then start unlocked.
    [InlineData(null, "", new[] { true, false, false })] // nothing drawn yet: skin 0 is the free one
    [InlineData(2, "", new[] { false, false, true })]
    [InlineData(2, "Mint", new[] { false, true, true })]
    public void A_skin_starts_unlocked_by_its_saved_key_or_the_free_draw_and_grey_when_locked(int? free, string bought, bool[] unlocked)
    {
        // Unlike Three, no skin is unlocked by the scene here, so each expected state comes from
        // the store alone.
        var skins = new[] { ("Amber", 20, false), ("Mint", 60, false), ("Neon", 150, false) };
        var room = new Room(0, skins, s =>
        {
            if (free is { } f) s.SetInt(Keys.UnlockedSkinNum, f);
            if (bought != "") s.SetInt(bought, 1);
        });
        Assert.Equal(unlocked, room.Skins.Select(s => s.IsUnlocked).ToArray());
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(unlocked[i] ? Color.White : Grey, room.Shade(i));
            // Start-up also records the free skin as owned: with 2 saved and nothing bought,
            // Neon's key goes from unset to 1, while the locked skins' keys still read 0.
            Assert.Equal(unlocked[i] ? 1 : 0, room.Store.GetInt(skins[i].Item1));
        }
    }

    [Fact]
    public void A_skin_owned_by_the_scene_keeps_its_colour_and_one_without_the_middle_keeps_its_scene_state()
    {
        // The free number points at skin 2, so skin 0 is unlocked by its scene flag alone. It
        // keeps its own colour, where a skin unlocked through the store turns white.
        var owned = new Room(0, Three, s => s.SetInt(Keys.UnlockedSkinNum, 2));
        Assert.True(owned.Skins[0].IsUnlocked);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), owned.Shade(0));

        var lost = new Room(0, Three, withMiddle: false);
        // Skin 1 is locked and would be grey if the middle had been found by name.
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), lost.Shade(1));
        Assert.Equal(0, lost.Store.GetInt("Amber"));
    }

    [Fact]
    public void A_skin_spins_only_while_it_is_in_the_middle_and_only_for_the_object_of_that_name()
    {
        var room = new Room(0, Three);
        var skin = room.Skins[1];
        var stranger = room.Host.CreateObject("Other Trigger").AddComponent<BoxCollider>();
        room.Host.DeliverTrigger(skin.Owner, stranger, enter: true);
        Assert.False(skin.CanRotate);
        room.Host.DeliverTrigger(skin.Owner, room.Middle.Owner.GetComponent<Collider>()!, enter: true);
        // Taken after the entry and before the second of frames, so the difference is the spin of
        // that second alone.
        var before = skin.Transform.Rotation;
        room.Host.RunSeconds(1f);
        Assert.True(skin.CanRotate);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 90 degrees gives cos 45, about 0.707. The range accepts roughly 89.5 to 91.1 degrees.
        Assert.InRange(Quaternion.Dot(before, skin.Transform.Rotation), 0.70f, 0.71f); // a quarter turn: cos 45
        room.Host.DeliverTrigger(skin.Owner, room.Middle.Owner.GetComponent<Collider>()!, enter: false);
        Assert.False(skin.CanRotate);
    }

    [Fact]
    public void The_free_draw_is_one_of_the_first_three_and_is_saved()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            // A new store for each seed means no earlier draw is found, and the save count below
            // starts from zero.
            var store = new MemoryProgressStore();
            var host = new Host(store, seed);
            var unlocker = host.CreateObject("Unlocker").AddComponent<PlayerSkinUnlocker>();
            host.RunFrames(1);
            Assert.InRange(unlocker.UnlockedSkinNum, 0, 2);
            Assert.Equal(unlocker.UnlockedSkinNum, store.GetInt(Keys.UnlockedSkinNum));
            Assert.Equal(1, store.Saves);
            seen.Add(unlocker.UnlockedSkinNum);
        }
        // The range check would pass if the same number came up each time; this also requires all
        // three to appear over the 60 seeds. The set is sorted because its own order is not
        // guaranteed.
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
    }
}
