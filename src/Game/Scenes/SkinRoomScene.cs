using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The skin room: every skin on a carousel, the one in the middle named with its price or its lock
/// state, a buy control for a locked skin, a select control for an owned one, and the way back.
/// </summary>
public static class SkinRoomScene
{
    public const string Name = GameMenus.SkinRoomScene;

    /// <summary>Spacing of the carousel, in world units.</summary>
    public const int Distance = 3;
    /// <summary>The carousel's ease towards the centred skin, per frame.</summary>
    public const float SmoothSpeed = 0.15f;
    /// <summary>
    /// The scale of a skin model as made. The carousel shows a model 25 smaller when it is off centre
    /// and 10 larger in the middle, so the model's own parts are built small to suit.
    /// </summary>
    public const float ModelScale = 85f;
    private const float CubeSize = 1.7f / (ModelScale + 10f);
    public const float ViewHeight = 9f;
    public const string WearHint = "The skin in the middle is the one you wear";

    public static void Build(Host host)
    {
        var cameraObject = host.CreateObject(Names.MainCamera);
        cameraObject.Transform.Position = new Vector3(0f, 2.1f, 60f);
        cameraObject.Transform.Rotation = Easing.Euler(10f, 0f, 0f);
        cameraObject.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = ViewHeight / 2f; c.Background = GameLook.Skies[4].top; });
        var sky = GameLook.Skies[4];
        host.CreateObject("Sky").AddComponent<GradientSky>(g => { g.Top = sky.top; g.Bottom = sky.bottom; });
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(40f, 30f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1.05f; l.Ambient = new Color(0.45f, 0.46f, 0.55f); });

        var stage = host.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0f, -1.15f, 71f);
        stage.Transform.LocalScale = new Vector3(400f, 0.3f, 5f);
        stage.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = new Material("Stage", GameLook.Hex(0x2B3150)); });

        var ui = BuildInterface(host);

        // The middle slot: a trigger volume with a body of its own, so the static skin models that
        // the row carries through it meet it.
        var middle = host.CreateObject(Names.MidleTrigger);
        middle.Transform.Position = new Vector3(0f, 0f, 70f);
        middle.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 6f, 6f); });
        middle.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        var trigger = middle.AddComponent<TriggerManager>(t =>
        {
            t.SkinText = ui.SkinText; t.SkinCostText = ui.SkinCostText; t.curentCoins = ui.Balance;
            t.Locker = new List<SceneObject> { ui.Buy.Owner, ui.Select.Owner, ui.Padlock };
            t.canUlock = true;
        });

        var row = host.CreateObject("Row");
        var carousel = host.CreateObject("Carousel");
        // The free draw starts before the carousel: the carousel makes the skins on its own start, so
        // every skin reads the number drawn for this visit.
        carousel.AddComponent<PlayerSkinUnlocker>();
        var skins = SkinCatalog.All;
        var scroll = carousel.AddComponent<ScrollManage>(s =>
        {
            s.amount = skins.Count; s.smoothSpeed = SmoothSpeed; s.distance = Distance;
            s.names = skins.Select(k => k.Name).ToList();
            s.obj = Enumerable.Range(0, skins.Count).Select(i => Model(host, i)).ToList();
            s.parentScroll = row; s.characterName = ui.CharacterName;
        });
        var view = carousel.AddComponent<SkinScrollView>(v => { v.Row = row; v.Carousel = scroll; v.ViewHeight = ViewHeight; });

        var select = ui.Select.Owner.AddComponent<SkinSelect>(s => { s.Middle = trigger; s.Label = ui.SelectLabel; });
        ui.Select.Bind(scroll.ButtonClick).Bind(select.OnButtonSelect);
        var buyEvents = ui.Buy.Owner.AddComponent<PointerEvents>();
        // The log line first: a purchase hides the buy control before it is released.
        buyEvents.OnPointerDown.Add(scroll.ButtonClick);
        buyEvents.OnPointerDown.Add(trigger.onPointerDown);
        buyEvents.OnPointerUp.Add(trigger.onPointerUp);
        // From the keyboard (Tab, then Enter) the button is clicked, not pressed. A press that buys hides
        // the button before its release, so a pointer never buys twice this way.
        ui.Buy.Bind(trigger.onPointerDown);
        ui.Previous.Bind(view.Previous);
        ui.Next.Bind(view.Next);
    }

    /// <summary>
    /// A skin as the room shows it: the look of the skin on a plinth, under the child path whose
    /// material carries the lock state (grey while locked), with the grow of the middle slot.
    /// </summary>
    private static SceneObject Model(Host host, int number)
    {
        var skin = SkinCatalog.All[number];
        var model = host.CreateTemplate($"Skin {number} {skin.Name}");
        model.Tag = Tags.PlayerSelect;
        model.Transform.LocalScale = new Vector3(ModelScale);
        model.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f / ModelScale));
        var player = model.CreateChild("Player");
        player.Transform.LocalScale = new Vector3(CubeSize);
        var cube = player.CreateChild("Pref").CreateChild("Cube");
        var plinth = cube.CreateChild("default");
        plinth.Transform.LocalPosition = new Vector3(0f, -0.62f, 0f);
        plinth.Transform.LocalScale = new Vector3(1.45f, 1.2f, 1.45f);
        plinth.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Coin; r.SharedMaterial = new Material("Plinth", Color.White); });
        var look = cube.CreateChild("Look");
        SkinCatalog.Dress(look, number);
        model.AddComponent<LockShade>(s => s.Look = look);
        var grown = new Vector3(CubeSize * 1.12f);
        model.AddComponent<Animator>()
            .AddBool(Params.ScaleB)
            .AddState("Normal", new AnimClip("Shrink", 0.25f).ScaleTo(new Vector3(CubeSize), ease: Ease.OutQuad, path: "Player"))
            .AddState("Grown", new AnimClip("Grow", 0.3f).ScaleTo(grown, ease: Ease.OutBack, path: "Player"))
            .AddTransition("Normal", "Grown", Params.ScaleB)
            .AddTransition("Grown", "Normal", Params.ScaleB, false);
        model.AddComponent<PlayerSkin>(p =>
        {
            p.ThisPlayerNum = number; p.ThisSkinName = skin.Name; p.thisSkinCost = skin.Price;
            // The first skin is the one a new cube wears, so it is owned from the start.
            p.IsUnlocked = number == 0; p.step = 1f;
        });
        return model;
    }

    private sealed record Interface(
        TextLabel CharacterName, TextLabel SkinText, TextLabel SkinCostText, TextLabel Balance,
        Button Buy, Button Select, TextLabel SelectLabel, SceneObject Padlock, Button Previous, Button Next);

    private static Interface BuildInterface(Host host)
    {
        var canvas = host.CreateCanvas(Names.Canvas, sortOrder: 10).FitsRoom().Owner;
        var back = canvas.AddComponent<LoadChLevel>(l => l.LoadThisLevel = SceneNames.Scenes.Game);
        canvas.AddComponent<EscapeBack>(e => e.Back = back.LoadLevel);
        canvas.AddButton("Back", Anchor.TopLeft, new Vector2(240, 120), new Vector2(40, 50), GameLook.Panel, back.LoadLevel,
            "BACK", 52, GameLook.Text, cornerRadius: 60f);
        var pill = canvas.AddPanel("Crystals", Anchor.TopRight, new Vector2(300, 120), new Vector2(-40, 50), GameLook.Panel, 60f).Owner;
        pill.AddImage("Icon", Icons.Crystal, Anchor.Left, new Vector2(84, 84), new Vector2(20, 0));
        var balance = pill.AddLabel("Balance", "0", 60, Anchor.Right, new Vector2(190, 110), new Vector2(-26, 0), GameLook.Text, TextAlign.Right);

        canvas.AddLabel("Title", "SKINS", 56, Anchor.Top, new Vector2(600, 80), new Vector2(0, 210), GameLook.MutedText);
        var name = canvas.AddLabel("CharacterName", "", 110, Anchor.Top, new Vector2(1000, 150), new Vector2(0, 290), GameLook.Text);
        // Browsing is choosing: an owned skin is worn as soon as it stands in the middle, so the room says so.
        canvas.AddLabel("WearHint", WearHint, 42, Anchor.Top, new Vector2(1000, 64), new Vector2(0, 445), GameLook.Text);

        var previous = canvas.AddButton("Previous", Anchor.Left, new Vector2(130, 220), new Vector2(20, 0), GameLook.Panel, null,
            "<", 96, GameLook.Text, cornerRadius: 50f);
        var next = canvas.AddButton("Next", Anchor.Right, new Vector2(130, 220), new Vector2(-20, 0), GameLook.Panel, null,
            ">", 96, GameLook.Text, cornerRadius: 50f);
        var padlock = canvas.AddImage("Padlock", Icons.Lock, Anchor.Center, new Vector2(150, 150), new Vector2(230, -260), GameLook.Accent).Owner;

        var status = canvas.AddGroup("Status", Anchor.Bottom, new Vector2(1000, 240), new Vector2(0, -400)).Owner;
        var skinText = status.AddLabel("SkinText", "", 72, Anchor.Top, new Vector2(1000, 100), new Vector2(0, 0), GameLook.Text);
        var cost = status.AddLabel("SkinCostText", "", 60, Anchor.Top, new Vector2(1000, 90), new Vector2(0, 110), Color.Yellow);

        var buy = canvas.AddButton(Names.Buy, Anchor.Bottom, new Vector2(560, 170), new Vector2(0, -190), GameLook.Accent, null,
            "BUY", 72, GameLook.AccentText, cornerRadius: 85f);
        var select = canvas.AddButton(Names.Select, Anchor.Bottom, new Vector2(560, 170), new Vector2(0, -190), GameLook.Secondary, null,
            "SELECT", 64, GameLook.Text, cornerRadius: 85f);
        // Enter or Space press whichever of the two the middle skin shows.
        buy.IsDefault = true;
        select.IsDefault = true;
        var selectLabel = select.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;
        canvas.AddLabel("Hint", "", 40, Anchor.Bottom, new Vector2(1000, 70), new Vector2(0, -70), GameLook.MutedText).KeysHint("Drag, or press A D / {sides}");
        buy.Owner.SetActive(false);
        select.Owner.SetActive(false);
        padlock.SetActive(false);
        return new Interface(name, skinText, cost, balance, buy, select, selectLabel, padlock, previous, next);
    }
}
