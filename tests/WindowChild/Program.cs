using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;

// Usage: close-on-signal
//   Opens a window on DISPLAY and prints "open <pid>" once it draws; then draws until the window is asked
//   to close, prints "close asked", closes the window and exits 0. Exits 3 when no window opens and 4
//   when no close came within a minute (a signal that killed it outright shows as a signal exit instead).
if (args is not ["close-on-signal"])
{
    Console.Error.WriteLine("usage: close-on-signal");
    return 2;
}
if (!RaylibPlatform.TryOpen(new WindowOptions { Title = "RollRecall window child", Width = 320, Height = 240, VSync = false, TargetFps = 60, Quality = 0 },
        out var window, out var error))
{
    Console.Error.WriteLine(error);
    return 3;
}
using (window)
{
    window!.Graphics.Draw(new RenderFrame());
    Console.WriteLine($"open {Environment.ProcessId}");
    var deadline = DateTime.UtcNow.AddMinutes(1);
    while (!window.ShouldClose)
    {
        if (DateTime.UtcNow > deadline) return 4;
        window.Graphics.Draw(new RenderFrame());
    }
    Console.WriteLine("close asked");
    window.Close();
}
return 0;
