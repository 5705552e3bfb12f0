using System.Globalization;
using RollRecall.Engine.Store;

// Usage:
//   loop <folder>                 raise "counter" (and the "k*" keys with it) and save, forever;
//                                 prints "saved N" once each save has returned.
//   set <folder> <key> <value>... write the pairs, save once, exit.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: loop <folder> | set <folder> <key> <value>...");
    return 2;
}

var failed = false;
var store = new FileProgressStore(args[1], line =>
{
    failed = true;
    Console.Error.WriteLine(line);
});
if (failed)
    return 3;

switch (args[0])
{
    case "loop":
        var n = store.GetInt(KillChildKeys.Counter);
        while (true)
        {
            n++;
            store.SetInt(KillChildKeys.Counter, n);
            foreach (var key in KillChildKeys.Others)
                store.SetInt(key, n);
            store.Save();
            if (!store.Flush())
                return 4;
            Console.WriteLine($"saved {n}");
        }
    case "set":
        for (var i = 2; i + 1 < args.Length; i += 2)
            store.SetInt(args[i], int.Parse(args[i + 1], CultureInfo.InvariantCulture));
        store.Save();
        return store.Flush() ? 0 : 4;
    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}

static class KillChildKeys
{
    public const string Counter = "counter";
    // Several keys per save so that a torn save would show as keys that disagree.
    public static readonly string[] Others = ["k0", "k1", "k2", "Skin \"ü\" 😀", "z"];
}
