using System.Globalization;
using RollRecall.Engine.Store;

// Usage:
//   loop <folder>                 raise "counter" (and the "k*" keys with it) and save, forever;
//                                 prints "saved N" once each save has returned.
//   set <folder> <key> <value>... write the pairs, save once, exit.
//   as <uid> <folder>             become that user (when not already), open the store, print its values ("key=value") and
//                                 what the notice would say ("problem: ..."), set "Move" to 9, save, exit.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: loop <folder> | set <folder> <key> <value>... | as <uid> <folder>");
    return 2;
}
if (args[0] == "as")
{
    // Group first: once the user is dropped, the group can no longer be changed.
    var uid = uint.Parse(args[1], CultureInfo.InvariantCulture);
    if (uid != Libc.geteuid() && (Libc.setgroups(0, IntPtr.Zero) != 0 || Libc.setgid(uid) != 0 || Libc.setuid(uid) != 0))
    {
        Console.Error.WriteLine($"cannot become user {uid}");
        return 5;
    }
    var theirs = new FileProgressStore(args[2], Console.Error.WriteLine);
    foreach (var (key, value) in theirs.Snapshot())
        Console.WriteLine($"{key}={value}");
    Console.WriteLine($"problem: {theirs.SaveProblem}");
    theirs.SetInt("Move", 9);
    theirs.Save();
    theirs.Dispose();
    return 0;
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

static class Libc
{
    [System.Runtime.InteropServices.DllImport("libc.so.6")] public static extern int setgroups(nint size, IntPtr list);
    [System.Runtime.InteropServices.DllImport("libc.so.6")] public static extern int setgid(uint gid);
    [System.Runtime.InteropServices.DllImport("libc.so.6")] public static extern int setuid(uint uid);
    [System.Runtime.InteropServices.DllImport("libc.so.6")] public static extern uint geteuid();
}
