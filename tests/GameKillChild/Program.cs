using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;

// Usage: <folder> <event> <map> <kill step>
//   Plays one game event through the real level scene headlessly, saving to the progress file in
//   <folder>, and kills itself (SIGKILL, no clean-up) at step <kill step> (0 to 3; -1: never) of the first
//   save that carries the event. Prints "done" when the run ended without a kill.
// Events are a table: a new one is one more row that drives the game to it and says how its save is
// recognised. The purchase is played in the skin room rather than on a board.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: <folder> <win|spike|fall|buy|replay> <map> <kill step>");
    return 2;
}
var folder = args[0];
var kind = args[1];
int map = int.Parse(args[2], CultureInfo.InvariantCulture);
int killStep = int.Parse(args[3], CultureInfo.InvariantCulture);
string[] steps = ["temp", "written", "flushed", "replaced"];

var store = new FileProgressStore(folder, line => Console.Error.WriteLine(line));
int deathsBefore = store.GetInt(Keys.Death), mapBefore = store.GetInt(Keys.MapNumber), crystalsBefore = store.GetInt(Keys.CrystalCoin);

var events = new Dictionary<string, (BotOptions Options, Func<IReadOnlyDictionary<string, int>, bool> Carries)>
{
    ["win"] = (new BotOptions(), v => v.GetValueOrDefault(Keys.MapNumber) != mapBefore),
    ["spike"] = (new BotOptions { MistakeAtMove = 1, MistakeOnto = CellKind.Ground }, v => v.GetValueOrDefault(Keys.Death) != deathsBefore),
    ["fall"] = (new BotOptions { MistakeAtMove = FirstHole(map), MistakeOnto = CellKind.Hole }, v => v.GetValueOrDefault(Keys.Death) != deathsBefore),
};
if (kind == "replay")
{
    // A won run's replay, killed at a step of its write on the replay writer's thread.
    var replays = new RollRecall.Game.Replays.ReplayFolder(folder, line => Console.Error.WriteLine(line));
    replays.StepHook = (step, _) =>
    {
        if (killStep >= 0 && step == steps[killStep]) Process.GetCurrentProcess().Kill();
    };
    using (var replayBot = new LevelBot(map))
    {
        RollRecall.Game.Replays.ReplayRecording.Attach(replayBot.Host, run => replays.Add(run, replayBot.Store.Snapshot()));
        replayBot.Run();
    }
    replays.Dispose();
    store.Dispose();
    Console.WriteLine("done replay");
    return 0;
}
if (kind == "buy")
{
    // The skin room: four steps right to a skin no free draw gives, and its buy control.
    store.StepHook = (step, values) =>
    {
        if (killStep >= 0 && step == steps[killStep] && values.GetValueOrDefault(Keys.CrystalCoin) != crystalsBefore)
            Process.GetCurrentProcess().Kill();
    };
    using (var game = new HeadlessGame(store, seed: 5, screenSize: new System.Numerics.Vector2(1280, 720)))
    {
        var host = game.Host;
        var input = game.Input;
        host.LoadScene(SkinRoomScene.Name);
        host.RunFrames(20);
        for (int i = 0; i < 4; i++) { input.Tap(Key.Right); host.RunFrames(40); }
        host.Find(SceneNames.Names.MidleTrigger)!.GetComponent<TriggerManager>()!.onPointerDown();
        host.RunFrames(5);
    }
    store.Dispose();
    Console.WriteLine("done bought");
    return 0;
}
var (options, carries) = events[kind];

store.StepHook = (step, values) =>
{
    if (killStep >= 0 && step == steps[killStep] && carries(values))
        Process.GetCurrentProcess().Kill();
};

using var bot = new LevelBot(map, options);
// The bot's scene saves to the file, starting from what the file holds.
foreach (var (key, value) in store.Snapshot()) bot.Store.SetInt(key, value);
bot.Host.Store = store;
var result = bot.Run();
store.Dispose();
Console.WriteLine($"done {result.Outcome}");
return 0;

static int FirstHole(int map)
{
    var level = MapLibrary.Get(map);
    for (int k = 0; k < level.Road.Length - 1; k++)
        if (LevelBot.OffRoadBeside(level, k, CellKind.Hole) != null) return k;
    return 0;
}
